using System.Numerics;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Slides a full-screen panel in from one screen away by animating its anchors; the glasspane
/// blocks input meanwhile. The returned promise resolves on arrival and is never rejected.
/// </summary>
public class VelkUITransition : Component
{
    /// <summary>Direction the panel moves in.</summary>
    public enum MoveToEnum
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
    }

    /// <summary>Slide duration in half seconds.</summary>
    public enum SpeedEnum
    {
        Fast = 1,
        Medium = 2,
        Slow = 4,
    }

    public MoveToEnum TransitionType = MoveToEnum.Up;
    public SpeedEnum Speed = SpeedEnum.Medium;
    public Ease EaseType = Ease.InOutSine;

    private TweenHandle _minTween;
    private TweenHandle _maxTween;

    /// <summary>Slides in the configured direction.</summary>
    public PromiseAction Run() => Run(TransitionType);

    /// <summary>Slides the panel in, moving the given way.</summary>
    public PromiseAction Run(MoveToEnum moveType)
    {
        // A slide still under way finishes first: its promise resolves and its glasspane is hidden.
        if (_maxTween.IsActive) _maxTween.Kill(true);
        _minTween.Kill(true);

        var glasspane = Glasspane();
        glasspane?.Show();
        return new PromiseAction((resolve, reject) =>
        {
            var rt = Transform as RectTransform;
            if (rt == null)
            {
                Log.Error("VelkUITransition: " + Name + " is not on a UI object; nothing to slide");
                Arrived(resolve);
                return;
            }
            switch (moveType)
            {
                case MoveToEnum.Up: rt.AnchorMin = new Vector2(0f, -1f); rt.AnchorMax = new Vector2(1f, 0f); break;
                case MoveToEnum.Down: rt.AnchorMin = new Vector2(0f, 1f); rt.AnchorMax = new Vector2(1f, 2f); break;
                case MoveToEnum.Left: rt.AnchorMin = new Vector2(1f, 0f); rt.AnchorMax = new Vector2(2f, 1f); break;
                case MoveToEnum.Right: rt.AnchorMin = new Vector2(-1f, 0f); rt.AnchorMax = new Vector2(0f, 1f); break;
            }
            float duration = (int)Speed * 0.5f;
            _minTween = Tweens.To(() => rt.AnchorMin, v => rt.AnchorMin = v, Vector2.Zero, duration)
                .SetEase(EaseType).SetLink(SceneObject);
            _maxTween = Tweens.To(() => rt.AnchorMax, v => rt.AnchorMax = v, Vector2.One, duration)
                .SetEase(EaseType).SetLink(SceneObject).OnComplete(() => Arrived(resolve));
        });
    }

    private static void Arrived(Action resolve)
    {
        Glasspane()?.Hide();
        resolve();
    }

    private static VelkUIGlasspane? Glasspane()
    {
        var glasspane = VelkUIGlasspane.Singleton;
        return glasspane != null && glasspane.IsAlive ? glasspane : null;
    }
}
