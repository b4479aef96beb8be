namespace com.quorvat.tools.toolkit;

/// <summary>Fulfilled while a stage is in the given state.</summary>
public class StageCondition : Condition<StageController>
{
    public StageController.StateEnum State = StageController.StateEnum.Active;

    public StageController? Stage => Entity;

    public override bool IsFulfilled()
    {
        var stage = Stage;
        if (stage == null) return false;
        return (stage.State == State) ^ InvertCondition;
    }
}
