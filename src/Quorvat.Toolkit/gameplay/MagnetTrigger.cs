/*
 * Subscribes at start to either the link or the drop event of its magnet, as MagnetAction selects,
 * and passes each firing on as a triggered incident.
 */
namespace com.quorvat.tools.toolkit;

/// <summary>Fires a triggered incident when its magnet links or drops.</summary>
public class MagnetTrigger : Trigger<Magnet>
{
    public enum MagnetActionEnum
    {
        Linked = 0,
        Dopped = 1,
    }

    public MagnetActionEnum MagnetAction;

    protected override void Start()
    {
        base.Start();
        if (Entity == null) return;
        if (MagnetAction == MagnetActionEnum.Linked) Entity.OnLinked.Add(HandleMagnetEvent);
        else if (MagnetAction == MagnetActionEnum.Dopped) Entity.OnDropped.Add(HandleMagnetEvent);
    }

    protected override void OnDestroy()
    {
        if (Entity == null) return;
        // Both events are cleared because MagnetAction is public and may have changed since Start
        // picked one.
        Entity.OnLinked.Remove(HandleMagnetEvent);
        Entity.OnDropped.Remove(HandleMagnetEvent);
    }

    private void HandleMagnetEvent(Magnet? other) => FireTriggered();
}
