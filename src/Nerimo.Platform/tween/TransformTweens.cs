using System.Numerics;

namespace Nerimo.Platform;

/// <summary>
/// Tween shortcuts on a transform. Each is linked to the transform's object (it dies with it) and
/// targets the transform, so <see cref="Tweens.Kill(object, bool)"/> with the transform or its
/// object stops them.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position.</summary>
    public static TweenHandle MoveTo(this Transform transform, Vector3 end, float duration) =>
        Tweens.OnTransform(transform, Tween.Prop.Position, end, duration);

    /// <summary>Moves the local position.</summary>
    public static TweenHandle LocalMoveTo(this Transform transform, Vector3 end, float duration) =>
        Tweens.OnTransform(transform, Tween.Prop.LocalPosition, end, duration);

    /// <summary>Scales the local scale.</summary>
    public static TweenHandle ScaleTo(this Transform transform, Vector3 end, float duration) =>
        Tweens.OnTransform(transform, Tween.Prop.LocalScale, end, duration);

    /// <summary>Scales the local scale uniformly.</summary>
    public static TweenHandle ScaleTo(this Transform transform, float end, float duration) =>
        Tweens.OnTransform(transform, Tween.Prop.LocalScale, new Vector3(end), duration);

    /// <summary>Turns the local Euler angles (degrees) to <paramref name="end"/>, each axis the shortest way round.</summary>
    public static TweenHandle LocalRotateTo(this Transform transform, Vector3 end, float duration) =>
        Tweens.OnTransform(transform, Tween.Prop.LocalEuler, end, duration);

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and lets it wobble back to where it was:
    /// <paramref name="vibrato"/> extra swings, <paramref name="elasticity"/> (0 to 1) how far each
    /// swing goes back past the rest value.
    /// </summary>
    public static TweenHandle PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var h = Tweens.OnTransform(transform, Tween.Prop.PunchScale, punch, duration);
        h.Tween?.SetPunch(vibrato, elasticity);
        return h;
    }

    /// <summary>Punches the local position, like <see cref="PunchScale"/>.</summary>
    public static TweenHandle PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var h = Tweens.OnTransform(transform, Tween.Prop.PunchPosition, punch, duration);
        h.Tween?.SetPunch(vibrato, elasticity);
        return h;
    }
}
