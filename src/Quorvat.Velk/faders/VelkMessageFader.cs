using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>Shows a short text message: fade in, stay, fade out, hide.</summary>
public class VelkMessageFader : Component
{
    /// <summary>Alpha that the text fades in to.</summary>
    public float Opacity = 1f;

    public float FadeInDuration = 0.2f;

    /// <summary>Seconds at full opacity.</summary>
    public float StayDuration = 0.5f;

    public float FadeOutDuration = 1f;

    /// <summary>The message text; if unset, the one on this object, else the first below it.</summary>
    public VelkText? Text;

    /// <summary>Faders driven together by <see cref="Show(string[])"/>; they take this fader's durations.</summary>
    public VelkMessageFader[] SynchronizedMessageFader = Array.Empty<VelkMessageFader>();

    private UiText? _uiText;
    // Cached callbacks, made once in Awake so that tweens and timers allocate nothing per use.
    private Func<Color> _getColor = null!;
    private Action<Color> _setColor = null!;
    private Action _hideText = null!;

    protected override void Awake()
    {
        _getColor = () => _uiText?.Color ?? default;
        _setColor = c => { if (_uiText != null) _uiText.Color = c; };
        _hideText = () => Text?.SceneObject.SetActive(false);

        if (Text == null) Text = GetComponent<VelkText>();
        if (Text == null) Text = GetComponentInChildren<VelkText>(true);
        if (Text == null) Log.Error("Text component not found: " + Name);
        else _uiText = Text.SceneObject.GetComponent<UiText>();

        SynchronizedMessageFader ??= Array.Empty<VelkMessageFader>();
        for (int i = 0; i < SynchronizedMessageFader.Length; i++)
        {
            var other = SynchronizedMessageFader[i];
            if (other == null) continue;
            other.FadeInDuration = FadeInDuration;
            other.StayDuration = StayDuration;
            other.FadeOutDuration = FadeOutDuration;
        }
    }

    protected override void Start()
    {
        if (Text == null) return;
        Text.SceneObject.SetActive(false);
        if (_uiText != null) _uiText.Alpha = 0f;
    }

    /// <summary>Shows the message (a key when the text is localized); a second call while one runs runs alongside it.</summary>
    public void Show(string? message)
    {
        if (Text == null || _uiText == null)
        {
            Log.Warning("VelkMessageFader: no text to show on " + Name);
            return;
        }
        Text.SetText(message ?? string.Empty);
        Text.SceneObject.SetActive(true);
        Tweens.Sequence()
            .Append(Tweens.ToAlpha(_getColor, _setColor, Opacity, FadeInDuration))
            .AppendInterval(StayDuration)
            .Append(Tweens.ToAlpha(_getColor, _setColor, 0f, FadeOutDuration))
            .OnComplete(_hideText);
    }

    /// <summary>Shows message i on synchronized fader i, for every index both lists have.</summary>
    public void Show(string[] messages)
    {
        if (messages == null)
        {
            Log.Warning("VelkMessageFader: no messages given to " + Name);
            return;
        }
        var faders = SynchronizedMessageFader ?? Array.Empty<VelkMessageFader>();
        int n = Math.Min(messages.Length, faders.Length);
        for (int i = 0; i < n; i++)
            if (faders[i] != null) faders[i].Show(messages[i]);
    }
}
