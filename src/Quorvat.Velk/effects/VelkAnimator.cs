using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Looping UI motion: a colour loop of the object's text or image, a scale loop and a swing of the
/// local rotation, each back and forth. Starting again replaces the running animations.
/// </summary>
public class VelkAnimator : Component
{
    /// <summary>Start endless animations (this one's and those below it) when the component starts.</summary>
    public bool AutoStart = true;

    public bool DoFadeColor;
    public Color FadeColor = new(0f, 0f, 1f, 1f);
    public float FadeDuration = 0.5f;
    public Ease FadeEase = Ease.InOutSine;

    public bool DoScale;

    /// <summary>Scale factor relative to the rest scale.</summary>
    public float Scale = 1.25f;
    public float ScaleDuration = 0.5f;
    public Ease ScaleEase = Ease.InOutSine;

    /// <summary>Random deviation of the target scale, ± this many percent.</summary>
    public float ScaleRandomPercent;

    /// <summary>Jump to a random target scale when the component starts.</summary>
    public bool StartAtRandomScale;

    public bool DoRotation;

    /// <summary>Swing amplitude per axis, degrees.</summary>
    public Vector3 RotationDegree = new(0f, 0f, 20f);
    public float RotationDuration = 0.5f;
    public Ease RotationEase = Ease.InOutSine;

    /// <summary>Reserved for a jump animation; no jump is started.</summary>
    public bool DoJump;
    public Vector3 JumpOffset;
    public Vector3 JumpAround;
    public Ease JumpEase = Ease.InOutSine;

    private TweenHandle _colorTween;
    private TweenHandle _scaleTween;
    private TweenHandle _rotationTween;
    private TweenHandle _swingLeadIn;
    private TweenHandle _jumpTween;
    private Vector3 _restScale;
    private Vector3 _restRotation;
    private bool _hasRest;
    private int _swingLoops;
    private Action? _startSwingLoop;
    private UiGraphic? _graphic;
    // Cached callbacks, made once in Awake so that tweens and timers allocate nothing per use.
    private Func<Color> _getColor = null!;
    private Action<Color> _setColor = null!;

    protected override void Start()
    {
        CaptureRest();
        if (AutoStart) StartAnimations(-1, true);
        if (DoScale && StartAtRandomScale) Transform.LocalScale = RandomTargetScale();
    }

    /// <summary>Starts the animations of every other animator in the active subtree (if asked), then this one's; −1 loops endlessly.</summary>
    public void StartAnimations(int loops, bool startChildAnimators)
    {
        if (startChildAnimators)
        {
            var animators = GetComponentsInChildren<VelkAnimator>(false);
            for (int i = 0; i < animators.Count; i++)
                if (animators[i] != this) animators[i].StartAnimations(loops, false);
        }
        StartOwnAnimations(loops);
    }

    /// <summary>Endless animations here and below.</summary>
    public void StartAnimations() => StartAnimations(-1, true);

    /// <summary>Completes and releases every running animation.</summary>
    public void StopAnimations()
    {
        // The lead-in is killed without completing, or its completion would start the swing loop.
        _swingLeadIn.Kill();
        _colorTween.Kill(true);
        _scaleTween.Kill(true);
        _rotationTween.Kill(true);
        _jumpTween.Kill(true);
        _swingLeadIn = default;
        _colorTween = default;
        _scaleTween = default;
        _rotationTween = default;
        _jumpTween = default;
    }

    private void StartOwnAnimations(int loops)
    {
        CaptureRest();
        // A second start would otherwise leave the first loops running with no handle to stop them.
        KillRunning();

        if (DoFadeColor) StartColor(loops);
        if (DoScale)
            _scaleTween = Transform.ScaleTo(RandomTargetScale(), ScaleDuration).SetEase(ScaleEase).SetLoops(loops, LoopType.Yoyo);
        if (DoRotation)
        {
            _swingLoops = loops;
            _startSwingLoop ??= StartSwingLoop;
            _swingLeadIn = Transform.LocalRotateTo(_restRotation - RotationDegree, RotationDuration / 2f)
                .SetEase(RotationEase).OnComplete(_startSwingLoop);
        }
    }

    private void StartColor(int loops)
    {
        if (_graphic == null || !_graphic.IsAlive)
        {
            _graphic = (UiGraphic?)GetComponent<UiText>() ?? GetComponent<UiImage>();
            if (_graphic == null)
            {
                Log.Warning("VelkAnimator: no text or image on " + Name + " to fade");
                return;
            }
            var graphic = _graphic;
            _getColor = () => graphic.Color;
            _setColor = c => graphic.Color = c;
        }
        _colorTween = Tweens.To(_getColor, _setColor, FadeColor, FadeDuration)
            .SetEase(FadeEase).SetLoops(loops, LoopType.Yoyo).SetLink(SceneObject);
    }

    private void StartSwingLoop()
    {
        _swingLeadIn = default;
        if (!IsAlive) return;
        _rotationTween = Transform.LocalRotateTo(_restRotation + RotationDegree, RotationDuration)
            .SetEase(RotationEase).SetLoops(_swingLoops, LoopType.Yoyo);
    }

    private void KillRunning()
    {
        _swingLeadIn.Kill();
        _colorTween.Kill();
        _scaleTween.Kill();
        _rotationTween.Kill();
    }

    private void CaptureRest()
    {
        // Read once: a parent animator may start this one before its own start hook runs.
        if (_hasRest) return;
        _hasRest = true;
        _restScale = Transform.LocalScale;
        _restRotation = Transform.LocalEulerAngles;
    }

    private Vector3 RandomTargetScale()
    {
        float r = (GameRandom.Value * 2f - 1f) * ScaleRandomPercent;
        return _restScale * Scale * (1f + r / 100f);
    }
}
