using System.Numerics;

namespace Nerimo.Platform;

/// <summary>
/// Starts tweens on the current engine's <see cref="TweenManager"/>. A tween reads its start value
/// when it starts (after its delay) and eases out-quad unless told otherwise.
/// </summary>
public static class Tweens
{
    /// <summary>The default easing of tweens.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    internal static Tween? Rent(string what)
    {
        var manager = TweenManager.For(Engine.Current);
        if (manager == null)
        {
            Log.Warning("Tweens: no engine is running; " + what + " not started");
            return null;
        }
        return manager.Rent();
    }

    private static bool Valid([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Delegate? getter, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Delegate? setter)
    {
        if (getter != null && setter != null) return true;
        Log.Warning("Tweens: a getter and a setter are needed; tween not started");
        return false;
    }

    /// <summary>Tweens a float through a getter/setter pair.</summary>
    public static TweenHandle To(Func<float>? getter, Action<float>? setter, float end, float duration)
    {
        if (!Valid(getter, setter)) return default;
        var t = Rent("float tween");
        if (t == null) return default;
        t.SetFloat(getter, setter, end);
        t.SetDuration(duration);
        return new TweenHandle(t);
    }

    public static TweenHandle To(Func<Vector2>? getter, Action<Vector2>? setter, Vector2 end, float duration)
    {
        if (!Valid(getter, setter)) return default;
        var t = Rent("vector tween");
        if (t == null) return default;
        t.SetVector2(getter, setter, end);
        t.SetDuration(duration);
        return new TweenHandle(t);
    }

    public static TweenHandle To(Func<Vector3>? getter, Action<Vector3>? setter, Vector3 end, float duration)
    {
        if (!Valid(getter, setter)) return default;
        var t = Rent("vector tween");
        if (t == null) return default;
        t.SetVector3(getter, setter, end);
        t.SetDuration(duration);
        return new TweenHandle(t);
    }

    /// <summary>Tweens all four channels of a colour.</summary>
    public static TweenHandle To(Func<Color>? getter, Action<Color>? setter, Color end, float duration)
    {
        if (!Valid(getter, setter)) return default;
        var t = Rent("colour tween");
        if (t == null) return default;
        t.SetColor(getter, setter, end);
        t.SetDuration(duration);
        return new TweenHandle(t);
    }

    /// <summary>Tweens only the alpha of a colour; red, green and blue are read fresh each frame and kept.</summary>
    public static TweenHandle ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        if (!Valid(getter, setter)) return default;
        var t = Rent("alpha tween");
        if (t == null) return default;
        t.SetAlpha(getter, setter, endAlpha);
        t.SetDuration(duration);
        return new TweenHandle(t);
    }

    /// <summary>A new empty sequence.</summary>
    public static Sequence Sequence()
    {
        var t = Rent("sequence");
        if (t == null) return default;
        t.SetSequence();
        return new Sequence(t);
    }

    /// <summary>Kills the tweens made for a target (a shortcut's transform, the object of that transform, or a SetTarget value).</summary>
    public static int Kill(object target, bool complete = false) =>
        TweenManager.For(Engine.Current)?.Kill(target, complete) ?? 0;

    /// <summary>Kills every tween of the current engine.</summary>
    public static int KillAll(bool complete = false) =>
        TweenManager.For(Engine.Current)?.KillAll(complete) ?? 0;

    /// <summary>Live tweens of the current engine (leak checks).</summary>
    public static int ActiveCount => TweenManager.For(Engine.Current)?.ActiveCount ?? 0;

    internal static TweenHandle OnTransform(Transform transform, Tween.Prop prop, Vector3 end, float duration)
    {
        if (transform == null)
        {
            Log.Warning("Tweens: no transform given; tween not started");
            return default;
        }
        var t = Rent("transform tween");
        if (t == null) return default;
        t.SetTransform(transform, prop, end);
        t.SetDuration(duration);
        t.Target = transform;
        // A transform tween never outlives its object.
        t.Link = transform.SceneObject;
        return new TweenHandle(t);
    }
}
