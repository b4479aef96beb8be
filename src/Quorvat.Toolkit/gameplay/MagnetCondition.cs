namespace com.quorvat.tools.toolkit;

/// <summary>Fulfilled while a magnet is linked (to any magnet, or to <see cref="OtherMagnet"/> when set).</summary>
public class MagnetCondition : Condition<Magnet>
{
    public enum StateEnum
    {
        LinkedTo = 0,
    }

    public StateEnum State = StateEnum.LinkedTo;
    public Magnet? OtherMagnet;

    public Magnet? Magnet => Entity;

    public override bool IsFulfilled()
    {
        var magnet = Magnet;
        if (magnet == null) return false;
        bool state = magnet.IsLinked && (OtherMagnet == null || magnet.OtherMagnet == OtherMagnet);
        return state ^ InvertCondition;
    }
}
