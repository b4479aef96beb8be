namespace com.quorvat.tools.toolkit;

/// <summary>Turns a condition's edges into incidents: fulfilled gives entered and triggered, lost gives left.</summary>
public class ConditionTrigger : Trigger<Condition>
{
    protected override void Start()
    {
        base.Start();
        if (Entity == null) return;
        Entity.OnFullfilled.Add(HandleFullfilled);
        Entity.OnLost.Add(FireLeft);
    }

    protected override void OnDestroy()
    {
        if (Entity == null) return;
        Entity.OnFullfilled.Remove(HandleFullfilled);
        Entity.OnLost.Remove(FireLeft);
    }

    private void HandleFullfilled()
    {
        FireEntered();
        FireTriggered();
    }
}
