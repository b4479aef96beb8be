using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>
/// Publishes five incidents (enabled, disabled, entered, left, triggered) for listeners.
/// Entered, left and triggered are gated by <see cref="ActivateConditions"/>, evaluated when the
/// incident is raised.
/// </summary>
public class Trigger : Component
{
    /// <summary>Kinds of incident.</summary>
    public enum IncidentEnum
    {
        None = 0,
        Entered = 1,
        Left = 2,
        Triggered = 3,
        Start = 4,
    }

    /// <summary>Held for the scene; the trigger does not run it.</summary>
    public InsertionSequencer? EarlyInsertions;

    /// <summary>Held for the scene; the trigger does not run it.</summary>
    public InsertionSequencer? LateInsertions;

    /// <summary>Seconds between a successful triggered incident and its publication.</summary>
    public float TriggerDelay;

    /// <summary>All must be fulfilled for entered, left and triggered incidents.</summary>
    public Condition[] ActivateConditions = Array.Empty<Condition>();

    /// <summary>Set when an entered incident is published; cleared by <see cref="Reset"/>.</summary>
    public bool HasBeenEntered;

    /// <summary>Set when a triggered incident is published; cleared by <see cref="Reset"/>.</summary>
    public bool HasBeenTriggered;

    public EventAction OnEnabled = new();
    public EventAction OnDisabled = new();
    public EventAction OnEntered = new();
    public EventAction OnLeft = new();
    public EventAction OnTriggered = new();

    /// <summary>Scene-bound form of <see cref="OnEnabled"/>; hides the component's enabled flag on this type.</summary>
    public new EngineEvent Enabled = new();
    public EngineEvent Disabled = new();
    public EngineEvent Entered = new();
    public EngineEvent Left = new();
    public EngineEvent Triggered = new();

    private readonly Action _publishEnabled;
    private readonly Action _publishDisabled;
    private readonly Action _publishEntered;
    private readonly Action _publishLeft;
    private readonly Action _publishTriggered;

    public Trigger()
    {
        _publishEnabled = PublishEnabled;
        _publishDisabled = PublishDisabled;
        _publishEntered = PublishEntered;
        _publishLeft = PublishLeft;
        _publishTriggered = PublishTriggered;
    }

    protected override void Awake()
    {
        HasBeenEntered = false;
        HasBeenTriggered = false;
        Condition.WarnEmptyEntries(ActivateConditions, this, nameof(ActivateConditions));
    }

    protected override void Start() { }

    /// <summary>Publishes the enabled incident at the end of the frame.</summary>
    public virtual void FireEnabled() => EngineTools.InvokeNextFrame(this, _publishEnabled);

    /// <summary>Publishes the disabled incident at the end of the frame.</summary>
    public virtual void FireDisabled() => EngineTools.InvokeNextFrame(this, _publishDisabled);

    /// <summary>Publishes the entered incident at the end of the frame if the activate conditions hold now.</summary>
    public virtual void FireEntered()
    {
        if (Condition.AllFulfilled(ActivateConditions)) EngineTools.InvokeNextFrame(this, _publishEntered);
    }

    /// <summary>Publishes the left incident at the end of the frame if the activate conditions hold now.</summary>
    public virtual void FireLeft()
    {
        if (Condition.AllFulfilled(ActivateConditions)) EngineTools.InvokeNextFrame(this, _publishLeft);
    }

    /// <summary>Publishes the triggered incident after <see cref="TriggerDelay"/> (at once for 0) if the activate conditions hold now.</summary>
    public virtual void FireTriggered()
    {
        if (Condition.AllFulfilled(ActivateConditions)) EngineTools.InvokeDelayed(this, TriggerDelay, _publishTriggered);
    }

    /// <summary>Forgets that the trigger was entered or triggered.</summary>
    public void Reset()
    {
        HasBeenEntered = false;
        HasBeenTriggered = false;
    }

    private void PublishEnabled()
    {
        OnEnabled.Fire();
        Enabled.Fire();
    }

    private void PublishDisabled()
    {
        OnDisabled.Fire();
        Disabled.Fire();
    }

    private void PublishEntered()
    {
        HasBeenEntered = true;
        OnEntered.Fire();
        Entered.Fire();
    }

    private void PublishLeft()
    {
        OnLeft.Fire();
        Left.Fire();
    }

    private void PublishTriggered()
    {
        HasBeenTriggered = true;
        OnTriggered.Fire();
        Triggered.Fire();
    }
}
