using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Fades its image in once: by itself after a delay, or chained to another fader (starting with it,
/// or after it has finished). The reverse flag passes along a chain unchanged.
/// </summary>
public class VelkFader : Component
{
    public enum AnimationStateEnum
    {
        Idle = 0,
        Animating = 1,
    }

    public enum FadingStateEnum
    {
        Hidden = 0,
        Visible = 1,
    }

    public enum BehaviourEnum
    {
        StartWithAnchor = 0,
        StartAfterAnchorFinished = 1,
        AutoStart = 2,
    }

    /// <summary>What starts the fade.</summary>
    public BehaviourEnum Behaviour = BehaviourEnum.StartAfterAnchorFinished;

    /// <summary>Seconds between the trigger and the fade.</summary>
    public float AnimationDelay = 0.5f;

    /// <summary>State when the component starts.</summary>
    public FadingStateEnum InitialState = FadingStateEnum.Hidden;

    /// <summary>Seconds of the fade.</summary>
    public float FadeDuration = 0.5f;

    /// <summary>Take the anchor from the nearest fader among the ancestors when created.</summary>
    public bool UseParentAsAnchor;

    /// <summary>The fader this one follows.</summary>
    public VelkFader? AnimationAnchor;

    /// <summary>A fade started; the argument is the reverse flag.</summary>
    public EventAction<bool> OnStarted = new();

    /// <summary>A fade finished; the argument is the reverse flag.</summary>
    public EventAction<bool> OnFinished = new();

    private UiImage? _image;
    private Color _color;
    private float _alpha;
    private Color _fadeOutColor;
    private bool _reverse;
    // Cached callbacks, made once in Awake so that tweens and timers allocate nothing per use.
    private Action _animateForward = null!, _animateReverse = null!, _fadeInCompleted = null!, _fireFinished = null!;
    private Action<bool> _anchorFired = null!;
    private Func<Color> _getColor = null!;
    private Action<Color> _setColor = null!;

    public AnimationStateEnum AnimationState { get; private set; } = AnimationStateEnum.Idle;

    public FadingStateEnum FadingState { get; private set; }

    protected override void Awake()
    {
        _animateForward = () => Animate(false);
        _animateReverse = () => Animate(true);
        _fadeInCompleted = FadeInCompleted;
        _fireFinished = () => OnFinished.Fire(_reverse);
        _anchorFired = AnchorFired;
        _getColor = () => _image?.Color ?? default;
        _setColor = c => { if (_image != null) _image.Color = c; };

        AnimationState = AnimationStateEnum.Idle;
        FadingState = InitialState;
        if (UseParentAsAnchor)
        {
            var found = Transform.Parent?.SceneObject.GetComponentInParent<VelkFader>();
            if (found != null) AnimationAnchor = found;
        }
        _image = GetComponent<UiImage>();
        if (_image == null)
        {
            Log.Error("VelkFader: no image on " + Name);
            return;
        }
        _color = _image.Color;
        _alpha = _color.A;
        _fadeOutColor = _color.WithAlpha(0f);
    }

    protected override void Start()
    {
        if (_image == null) return;
        if (InitialState == FadingStateEnum.Visible)
        {
            _image.Color = _color;
            SceneObject.SetActive(true);
        }
        else
        {
            _image.Color = _fadeOutColor;
            SceneObject.SetActive(false);
        }

        switch (Behaviour)
        {
            case BehaviourEnum.StartWithAnchor:
                if (AnimationAnchor != null) AnimationAnchor.OnStarted.Add(_anchorFired);
                else Log.Warning("VelkFader: no animation anchor on " + Name);
                break;
            case BehaviourEnum.StartAfterAnchorFinished:
                if (AnimationAnchor != null) AnimationAnchor.OnFinished.Add(_anchorFired);
                else Log.Warning("VelkFader: no animation anchor on " + Name);
                break;
            case BehaviourEnum.AutoStart:
                SceneObject.SetActive(true);
                EngineTools.InvokeDelayed(this, AnimationDelay, _animateForward);
                break;
        }
    }

    private void AnchorFired(bool reverse)
    {
        SceneObject.SetActive(true);
        EngineTools.InvokeDelayed(this, AnimationDelay, reverse ? _animateReverse : _animateForward);
    }

    /// <summary>Fades in, once: only while idle and hidden, and (for a fader that starts visible) only in reverse.</summary>
    public void Animate(bool reverse)
    {
        if (_image == null) return;
        if (AnimationState != AnimationStateEnum.Idle || FadingState != FadingStateEnum.Hidden) return;
        if (InitialState != FadingStateEnum.Hidden && !reverse) return;
        AnimationState = AnimationStateEnum.Animating;
        _reverse = reverse;
        OnStarted.Fire(reverse);
        SceneObject.SetActive(true);
        Tweens.ToAlpha(_getColor, _setColor, _alpha, FadeDuration).OnComplete(_fadeInCompleted);
    }

    /// <summary>Fades in forwards.</summary>
    public void Animate() => Animate(false);

    private void FadeInCompleted()
    {
        AnimationState = AnimationStateEnum.Idle;
        FadingState = FadingStateEnum.Visible;
        EngineTools.InvokeNextFrame(this, _fireFinished);
    }
}
