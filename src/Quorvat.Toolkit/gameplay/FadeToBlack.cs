using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>
/// Timed fade controller: a fade-out runs its duration and then holds black for half of it, a
/// fade-in holds black for half its duration and then runs. The fade value drives no picture.
/// </summary>
public class FadeToBlack : Component
{
    public enum StateEnum
    {
        Idle = 0,
        FadingIn = 1,
        FadingOut = 2,
    }

    public enum EaseEnum
    {
        Linear = 0,
        SineIn = 1,
    }

    /// <summary>The last one created.</summary>
    public static FadeToBlack? Singleton;

    public float FadeDuration = 1f;
    public EaseEnum Ease = EaseEnum.SineIn;
    public StateEnum State = StateEnum.Idle;

#pragma warning disable IDE0052 // kept with the component's named state; nothing reads it
    private float _targetValue;
#pragma warning restore IDE0052
    // A fade is judged from clear, whatever the last fade left: going to any value above 0 is a fade-out.
    private readonly float _startValue = 0f;
    private float _duration;
    private float _timer;
    private float _stayBlackTimer;
    private PromiseAction? _finishedPromise;

    private float _stayBlackDuration => _duration * 0.5f;

    /// <summary>The shaped fade value of the last frame (1 black, 0 clear).</summary>
    public float FadeValue { get; private set; }

    protected override void Awake()
    {
        State = StateEnum.Idle;
        if (Singleton != null && Singleton.IsAlive) Log.Error("Singleton already set");
        Singleton = this;
        Log.Error("FadeToBlack: post-processing is not defined; the fade drives no picture");
    }

    protected override void OnDestroy()
    {
        if (Singleton == this) Singleton = null;
    }

    protected override void Update()
    {
        float d = _duration;
        float dt = GameTime.DeltaTime;
        if (State == StateEnum.FadingIn && _stayBlackTimer < _stayBlackDuration)
        {
            _stayBlackTimer += dt;
            return;
        }
        if (_timer < d)
        {
            _timer += dt;
            float p = MathF.Min(_timer / d, 1f);
            if (State == StateEnum.FadingIn) p = 1f - p;
            FadeValue = Ease == EaseEnum.SineIn ? MathF.Sin(p * MathF.PI / 2f) : p;
            return;
        }
        if (State == StateEnum.Idle) return;
        if (State == StateEnum.FadingOut && _stayBlackTimer < _stayBlackDuration)
        {
            _stayBlackTimer += dt;
            return;
        }
        // Idle before settling, so a listener may start the next fade at once.
        var promise = _finishedPromise;
        _finishedPromise = null;
        State = StateEnum.Idle;
        promise?.Resolve();
    }

    /// <summary>
    /// Starts a fade toward <paramref name="targetValue"/> (1 black, 0 clear). A running fade is
    /// replaced and its promise rejected.
    /// </summary>
    public PromiseAction FadeTo(float targetValue, float duration)
    {
        var replaced = _finishedPromise;
        _timer = 0f;
        _stayBlackTimer = 0f;
        _targetValue = targetValue;
        _duration = duration;
        State = _startValue < targetValue ? StateEnum.FadingOut : StateEnum.FadingIn;
        _finishedPromise = new PromiseAction();
        replaced?.Reject();
        return _finishedPromise;
    }

    public PromiseAction FadeOut() => FadeTo(1f, FadeDuration);
    public PromiseAction FadeOut(float duration) => FadeTo(1f, duration);
    public PromiseAction FadeIn() => FadeTo(0f, FadeDuration);
    public PromiseAction FadeIn(float duration) => FadeTo(0f, duration);
    public void FadeOutAndForget() => FadeOut();
    public void FadeInAndForget() => FadeIn();

    /// <summary>No picture effect exists to drive.</summary>
#pragma warning disable IDE0060 // no picture effect exists; callers keep the signature
    public void SetPostProcessVolumne(float value) { }
#pragma warning restore IDE0060
}
