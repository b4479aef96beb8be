namespace Nerimo.Platform;

/// <summary>Implemented by components on a trigger volume's object to hear about contacts (see <see cref="TriggerSystem"/>).</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}
