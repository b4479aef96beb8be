/*
 * Compares the set's IsActive with InvertCondition; with no set it is unfulfilled even when
 * inverted.
 */
namespace com.quorvat.tools.toolkit;

/// <summary>Fulfilled while a set is active.</summary>
public class SetCondition : Condition<SetController>
{
    public SetController? Set => Entity;

    public override bool IsFulfilled()
    {
        var set = Set;
        if (set == null) return false;
        return set.IsActive ^ InvertCondition;
    }
}
