using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>Bounces a UI object back and forth along a direction, endlessly, while it is enabled.</summary>
public class VelkJumper : Component
{
    public EffectDirectionEnum EffectDirection = EffectDirectionEnum.Up;
    public float Distance = 1f;

    /// <summary>Seconds per leg.</summary>
    public float Frequence = 1f;

    /// <summary>Not consulted: the jump runs in game time.</summary>
    public bool UseUnscaledDeltaTime = true;

    public bool AutoStart = true;

    private RectTransform? _rectTransform;
    private bool _lookedUp;
    private TweenHandle _jump;

    protected override void OnEnable()
    {
        if (AutoStart) StartJumping();
    }

    protected override void OnDisable()
    {
        if (AutoStart && _jump.IsActive) _jump.Kill();
    }

    /// <summary>Activates the object if needed and starts the endless jump.</summary>
    public void StartJumping()
    {
        if (!SceneObject.ActiveSelf)
        {
            // Activating runs the enable hook, which starts the jump itself when AutoStart is on.
            SceneObject.SetActive(true);
            if (_jump.IsActive) return;
        }
        if (!_lookedUp) { _rectTransform = Transform as RectTransform; _lookedUp = true; }
        var rt = _rectTransform;
        if (rt == null) return;
        _jump.Kill();
        var target = rt.LocalPosition + Offset();
        _jump = rt.LocalMoveTo(target, Frequence).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Stops the jump where it is; optionally deactivates the object.</summary>
    public void StopJumping(bool disableSceneobject)
    {
        _jump.Kill();
        _jump = default;
        if (disableSceneobject) SceneObject.SetActive(false);
    }

    private Vector3 Offset() => EffectDirection switch
    {
        EffectDirectionEnum.Right => new Vector3(Distance, 0f, 0f),
        EffectDirectionEnum.Down => new Vector3(0f, -Distance, 0f),
        EffectDirectionEnum.Left => new Vector3(-Distance, 0f, 0f),
        _ => new Vector3(0f, Distance, 0f),
    };
}
