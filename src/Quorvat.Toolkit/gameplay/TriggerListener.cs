/*
 * Connects a subclass's five handlers to a trigger's events. Awake settles which trigger is used,
 * Start subscribes to it and OnDestroy unsubscribes. Each incident passes through a CheckHandle
 * method, which tests the conditions afresh before calling the subclass.
 */
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Reacts to the incidents of one trigger, each reaction gated by <see cref="EnabledConditios"/>.</summary>
public abstract class TriggerListener : Component
{
    /// <summary>The trigger listened to; the nearest one on this object or above when not set.</summary>
    public Trigger? ExternalTrigger;

    /// <summary>All must be fulfilled for any reaction.</summary>
    public Condition[] EnabledConditios = Array.Empty<Condition>();

    /// <summary>All <see cref="EnabledConditios"/> are fulfilled.</summary>
    public bool IsEnabled => Condition.AllFulfilled(EnabledConditios);

    /// <summary>
    /// Subclasses that override this or Start must call the base, or the trigger is not looked up
    /// or not subscribed to.
    /// </summary>
    protected override void Awake()
    {
        if (ExternalTrigger == null) ExternalTrigger = GetComponentInParent<Trigger>();
        if (ExternalTrigger == null) Log.Error("No Trigger found (In Parent): " + Name);
        Condition.WarnEmptyEntries(EnabledConditios, this, nameof(EnabledConditios));
    }

    protected override void Start()
    {
        // Without a trigger the listener stays idle; Awake has already logged the error.
        if (ExternalTrigger == null) return;
        ExternalTrigger.OnEnabled.Add(CheckHandleEnabled);
        ExternalTrigger.OnDisabled.Add(CheckHandleDisabled);
        ExternalTrigger.OnEntered.Add(CheckHandleEntered);
        ExternalTrigger.OnLeft.Add(CheckHandleLeft);
        ExternalTrigger.OnTriggered.Add(CheckHandleTriggered);
    }

    protected override void OnDestroy()
    {
        // Removal goes to the trigger held now, so the field must still hold the one Start
        // subscribed to.
        var trigger = ExternalTrigger;
        if (trigger == null) return;
        trigger.OnEnabled.Remove(CheckHandleEnabled);
        trigger.OnDisabled.Remove(CheckHandleDisabled);
        trigger.OnEntered.Remove(CheckHandleEntered);
        trigger.OnLeft.Remove(CheckHandleLeft);
        trigger.OnTriggered.Remove(CheckHandleTriggered);
    }

    protected abstract void HandleEnabled();
    protected abstract void HandleDisabled();
    protected abstract void HandleEntered();
    protected abstract void HandleLeft();
    protected abstract void HandleTriggered();

    /// <summary>
    /// The gate is read at publication, not when the incident is raised: with a TriggerDelay of 2,
    /// the trigger tests its own conditions first and IsEnabled is tested two seconds later.
    /// </summary>
    public void CheckHandleEnabled() { if (IsEnabled) HandleEnabled(); }
    public void CheckHandleDisabled() { if (IsEnabled) HandleDisabled(); }
    public void CheckHandleEntered() { if (IsEnabled) HandleEntered(); }
    public void CheckHandleLeft() { if (IsEnabled) HandleLeft(); }
    public void CheckHandleTriggered() { if (IsEnabled) HandleTriggered(); }
}
