namespace Nerimo.Platform;

/// <summary>Implemented by components on a trigger volume's object to hear about contacts (see <see cref="TriggerSystem"/>).</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}
