using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Full-screen fade: an image over the whole screen whose alpha is animated to cover and uncover it,
/// with callbacks at the turning points. While the image is enabled it catches the pointer, so no
/// input reaches the UI behind it.
/// </summary>
public class VelkFadeOut : Component
{
    /// <summary>The registered instance.</summary>
    public static VelkFadeOut? Singleton;

    /// <summary>Register this instance as <see cref="Singleton"/> when it is created.</summary>
    public bool IsSingleton;

    /// <summary>Colour of the cover; its alpha is ignored (a closed cover is always opaque).</summary>
    public Color FadeToColor = Color.Black;

    private UiImage? _image;
    // Cached callbacks, made once in Awake so that tweens and timers allocate nothing per use.
    private Func<Color> _getColor = null!;
    private Action<Color> _setColor = null!;

    /// <summary>True while the cover image is enabled (closing, closed or opening).</summary>
    public bool IsCovering => _image != null && _image.Enabled;

    protected override void OnDestroy()
    {
        // A destroyed cover must not be reached through the singleton of a later scene.
        if (Singleton == this) Singleton = null;
    }

    protected override void Awake()
    {
        if (IsSingleton) Singleton = this;
        _image = GetComponent<UiImage>();
        if (_image == null)
        {
            Log.Error("VelkFadeOut: no image on " + Name + "; fades only call back");
            return;
        }
        _getColor = () => _image.Color;
        _setColor = c => _image.Color = c;
        _image.Color = new Color(FadeToColor.R, FadeToColor.G, FadeToColor.B, 0f);
        _image.Enabled = false;
    }

    public void FadeOut(float duration) => FadeOut(duration, null);

    /// <summary>Enables the cover and fades it to opaque; then <paramref name="callbackAction"/> at the end of that frame.</summary>
    public void FadeOut(float duration, Action? callbackAction)
    {
        if (_image == null)
        {
            CallNextFrame(callbackAction);
            return;
        }
        _image.Enabled = true;
        var fade = RentFade(callbackAction, duration);
        Tweens.ToAlpha(_getColor, _setColor, 1f, duration).SetLink(SceneObject).OnComplete(fade.Covered);
    }

    public void FadeIn(float duration) => FadeIn(duration, 0f, null);

    public void FadeIn(float duration, Action? callbackAction) => FadeIn(duration, 0f, callbackAction);

    /// <summary>
    /// After <paramref name="waitingTime"/> fades the cover to transparent, then disables it and calls
    /// <paramref name="callbackAction"/> at the end of that frame. Does not enable the cover.
    /// </summary>
    public void FadeIn(float fadeDuration, float waitingTime, Action? callbackAction)
    {
        EngineTools.InvokeDelayed(this, waitingTime, RentFade(callbackAction, fadeDuration).StartFadeIn);
    }

    private void StartFadeIn(FadeRun fade)
    {
        if (_image == null)
        {
            CallNextFrame(fade.TakeCallback());
            return;
        }
        Tweens.ToAlpha(_getColor, _setColor, 0f, fade.Duration).SetLink(SceneObject).OnComplete(fade.Uncovered);
    }

    private void Uncovered(FadeRun fade)
    {
        if (_image != null) _image.Enabled = false;
        CallNextFrame(fade.TakeCallback());
    }

    // One fade under way: its callback and length, with its steps as delegates made once per record.
    // A record comes back when its fade has called back; one whose tween was killed is simply left to
    // the collector, so a record is never shared by two fades.
    private readonly Stack<FadeRun> _freeFades = new();

    private FadeRun RentFade(Action? callback, float duration)
    {
        var fade = _freeFades.Count > 0 ? _freeFades.Pop() : new FadeRun(this);
        fade.Callback = callback;
        fade.Duration = duration;
        return fade;
    }

    private sealed class FadeRun
    {
        private readonly VelkFadeOut _owner;
        public Action? Callback;
        public float Duration;
        public readonly Action Covered, StartFadeIn, Uncovered;

        public FadeRun(VelkFadeOut owner)
        {
            _owner = owner;
            Covered = () => _owner.CallNextFrame(TakeCallback());
            StartFadeIn = () => _owner.StartFadeIn(this);
            Uncovered = () => _owner.Uncovered(this);
        }

        /// <summary>The callback, with this record handed back for the next fade.</summary>
        public Action? TakeCallback()
        {
            var callback = Callback;
            Callback = null;
            _owner._freeFades.Push(this);
            return callback;
        }
    }

    /// <summary>
    /// Closes the cover, calls <paramref name="OnFadedOut"/>, waits <paramref name="waitingTime"/>, opens
    /// it again and calls <paramref name="OnFadedIn"/>.
    /// </summary>
    public void FadeOutIn(float fadeDuration, float waitingTime, Action OnFadedOut, Action OnFadedIn)
    {
        FadeOut(fadeDuration, () =>
        {
            OnFadedOut?.Invoke();
            FadeIn(fadeDuration, waitingTime, OnFadedIn);
        });
    }

    private void CallNextFrame(Action? callbackAction)
    {
        if (callbackAction != null) EngineTools.InvokeNextFrame(this, callbackAction);
    }
}
