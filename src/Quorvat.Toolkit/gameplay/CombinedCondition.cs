/*
 * Folds a list of conditions into one answer, which the inherited frame step also uses to report
 * edges. Entries are asked in list order only until the result is settled, so a later entry's
 * value function may not run.
 */
namespace com.quorvat.tools.toolkit;

/// <summary>All or some of a list of conditions; false for an empty list, inverted or not.</summary>
public class CombinedCondition : Condition
{
    public enum TypeEnum
    {
        All = 0,
        Some = 1,
    }

    public TypeEnum CompareType = TypeEnum.All;
    public Condition[] Conditions = Array.Empty<Condition>();

    protected override void Awake()
    {
        base.Awake();
        WarnEmptyEntries(Conditions, this, nameof(Conditions));
    }

    public override bool IsFulfilled()
    {
        var list = Conditions;
        // Leaves before the inversion below, whereas AllFulfilled is true for an empty list.
        if (list == null || list.Length == 0) return false;
        bool result;
        switch (CompareType)
        {
            case TypeEnum.Some:
                result = false;
                for (int i = 0; i < list.Length && !result; i++) result = list[i] != null && list[i].IsFulfilled();
                break;
            case TypeEnum.All:
                result = true;
                for (int i = 0; i < list.Length && result; i++) result = list[i] != null && list[i].IsFulfilled();
                break;
            default:
                result = false;
                break;
        }
        // A missing entry under All gives false, which InvertCondition turns into true.
        return result ^ InvertCondition;
    }
}
