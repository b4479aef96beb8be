namespace com.quorvat.tools.toolkit;

/// <summary>Entered and triggered when its stage becomes active, left when it finishes.</summary>
public class StageTrigger : Trigger<StageController>
{
    protected override void Start()
    {
        base.Start();
        if (Entity == null) return;
        Entity.ActivatedPromise.Then(HandleActivated);
        Entity.FinishedPromise.Then(FireLeft);
    }

    private void HandleActivated()
    {
        FireEntered();
        FireTriggered();
    }
}
