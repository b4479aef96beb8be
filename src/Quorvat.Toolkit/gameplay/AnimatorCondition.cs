using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Fulfilled while a layer of an animation controller is in a named state.</summary>
public class AnimatorCondition : Condition<Animator>
{
    public string? ActiveState;
    public int Layer;

    public Animator? Animator => Entity;

    public override bool IsFulfilled()
    {
        var animator = Animator;
        if (animator == null) return false;
        return animator.IsInState(Layer, ActiveState) ^ InvertCondition;
    }
}
