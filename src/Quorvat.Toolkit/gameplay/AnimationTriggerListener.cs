using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Sets an animation trigger when its trigger publishes the chosen incident.</summary>
public class AnimationTriggerListener : TriggerListener
{
    /// <summary>The incident that sets the animation trigger.</summary>
    public enum ActionEnum
    {
        Triggerd = 0,
        Entered = 1,
        Left = 2,
        Disabled = 3,
        Enabled = 4,
    }

    /// <summary>The controller; the nearest one on this object or above when not set.</summary>
    public Animator? Animator;

    /// <summary>The animation trigger parameter to set.</summary>
    public string? TriggerName;

    public ActionEnum Action;

    protected override void Awake()
    {
        base.Awake();
        if (Animator == null) Animator = GetComponentInParent<Animator>();
        if (Animator == null) Log.Error("Aniamtor not found (in parent): " + Name);
    }

    protected override void HandleTriggered() => SetIf(ActionEnum.Triggerd);
    protected override void HandleEntered() => SetIf(ActionEnum.Entered);
    protected override void HandleLeft() => SetIf(ActionEnum.Left);
    protected override void HandleDisabled() => SetIf(ActionEnum.Disabled);
    protected override void HandleEnabled() => SetIf(ActionEnum.Enabled);

    private void SetIf(ActionEnum incident)
    {
        if (Action == incident && Animator != null) Animator.SetTrigger(TriggerName);
    }
}
