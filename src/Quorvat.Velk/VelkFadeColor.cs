using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Moves the colour of the image or text on its object to a fade-out colour and back to its own
/// colour. A fade does not stop one still running on the same graphic.
/// </summary>
public class VelkFadeColor : Component
{
    /// <summary>Show the fade-out colour from creation on.</summary>
    public bool StartFaded;

    /// <summary>Easing of both directions.</summary>
    public Ease FadeEase = Ease.InOutSine;

    /// <summary>Colour a fade-out moves to.</summary>
    public Color FadeOutColor = Color.Black;

    public float FadeOutDelay;
    public float FadeOutDuration = 0.5f;
    public float FadeInDelay;
    public float FadeInDuration = 0.5f;

    private UiImage? _image;
    private UiText? _text;
    private UiGraphic? _graphic;
    private Color _originalColor;
    // Cached callbacks, made once in Awake so that tweens and timers allocate nothing per use.
    private Func<Color> _getColor = null!;
    private Action<Color> _setColor = null!;

    /// <summary>The graphic's colour at creation; a fade-in moves back to it.</summary>
    public Color OriginalColor => _originalColor;

    protected override void Awake()
    {
        _image = GetComponent<UiImage>();
        if (_image == null) _text = GetComponent<UiText>();
        _graphic = _image != null ? _image : _text;
        if (_graphic == null) return;
        _getColor = () => _graphic.Color;
        _setColor = c => _graphic.Color = c;
        _originalColor = _graphic.Color;
        if (StartFaded) _graphic.Color = FadeOutColor;
    }

    public void FadeOut() => FadeOut(FadeOutDuration, FadeOutDelay, null);

    public void FadeOut(Action? callbackAction) => FadeOut(FadeOutDuration, FadeOutDelay, callbackAction);

    /// <summary>After <paramref name="delay"/> moves the colour to <see cref="FadeOutColor"/>; then the callback at the end of that frame.</summary>
    public void FadeOut(float duration, float delay, Action? callbackAction) => Fade(FadeOutColor, duration, delay, callbackAction);

    public void FadeIn() => FadeIn(FadeInDuration, FadeInDelay, null);

    public void FadeIn(Action? callbackAction) => FadeIn(FadeInDuration, FadeInDelay, callbackAction);

    public void FadeIn(float duration, Action? callbackAction) => FadeIn(duration, FadeInDelay, callbackAction);

    /// <summary>After <paramref name="delay"/> moves the colour back to the original; then the callback at the end of that frame.</summary>
    public void FadeIn(float duration, float delay, Action? callbackAction) => Fade(_originalColor, duration, delay, callbackAction);

    /// <summary>Sets the graphic's colour at once.</summary>
    public void FadeImmediately(Color color)
    {
        if (_graphic != null) _graphic.Color = color;
    }

    public void FadeInImmediately() => FadeImmediately(_originalColor);

    public void FadeOutImmediately() => FadeImmediately(FadeOutColor);

    private void Fade(Color target, float duration, float delay, Action? callbackAction)
    {
        if (_graphic == null) return;
        var fade = _freeFades.Count > 0 ? _freeFades.Pop() : new FadeRun(this);
        fade.Target = target;
        fade.Duration = duration;
        fade.Callback = callbackAction;
        EngineTools.InvokeDelayed(this, delay, fade.Start);
    }

    private void StartTween(FadeRun fade) =>
        Tweens.To(_getColor, _setColor, fade.Target, fade.Duration).SetEase(FadeEase).SetLink(SceneObject).OnComplete(fade.Done);

    private void Done(FadeRun fade)
    {
        var callback = fade.Callback;
        fade.Callback = null;
        _freeFades.Push(fade);
        if (callback != null) EngineTools.InvokeNextFrame(this, callback);
    }

    // One fade under way, with its steps as delegates made once per record. A record comes back when
    // its tween completes; one whose wait or tween was dropped is left to the collector, so two fades
    // never share a record.
    private readonly Stack<FadeRun> _freeFades = new();

    private sealed class FadeRun
    {
        public Color Target;
        public float Duration;
        public Action? Callback;
        public readonly Action Start, Done;

        public FadeRun(VelkFadeColor owner)
        {
            Start = () => owner.StartTween(this);
            Done = () => owner.Done(this);
        }
    }
}
