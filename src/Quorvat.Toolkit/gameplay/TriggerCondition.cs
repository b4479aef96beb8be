/*
 * Reads flags that a trigger latches when it publishes, so leaving does not undo an entered
 * result; Trigger.Reset does.
 */
namespace com.quorvat.tools.toolkit;

/// <summary>Fulfilled once its trigger has been entered or triggered.</summary>
public class TriggerCondition : Condition<Trigger>
{
    public enum CheckEnum
    {
        Entered = 0,
        Triggered = 1,
    }

    public CheckEnum CheckFor = CheckEnum.Triggered;

    public Trigger? Trigger => Entity;

    public override bool IsFulfilled()
    {
        var trigger = Trigger;
        // Without a trigger the result is false even when inverted.
        if (trigger == null) return false;
        bool state = CheckFor switch
        {
            CheckEnum.Triggered => trigger.HasBeenTriggered,
            CheckEnum.Entered => trigger.HasBeenEntered,
            _ => false,
        };
        return state ^ InvertCondition;
    }
}
