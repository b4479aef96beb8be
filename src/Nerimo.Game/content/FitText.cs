using Nerimo.Platform;

/// <summary>
/// Shrinks a one-line text until it fits its box whenever the text changes, so long values such as
/// "nicht verbunden" or a five-digit score stay inside their panel.
/// </summary>
public class FitText : Component
{
    /// <summary>The size the text has when it fits; 0 takes the size it was built with.</summary>
    public float MaxFontSize;
    public float MinFontSize = 18f;
    private UiText? _text;
    private string? _fitted;
    private float _fittedWidth = -1f;
    private float _fittedMax = -1f;

    protected override void Awake()
    {
        _text = GetComponent<UiText>();
        if (_text != null && MaxFontSize <= 0f) MaxFontSize = _text.FontSize;
    }

    protected override void Update()
    {
        if (_text == null || _text.RectTransform == null) return;
        float width = _text.RectTransform.Size.X;
        // Only when the text or the box changed: measuring is not free.
        if (ReferenceEquals(_text.Text, _fitted) && width == _fittedWidth && MaxFontSize == _fittedMax) return;
        _fitted = _text.Text;
        _fittedWidth = width;
        _fittedMax = MaxFontSize;
        _text.FontSize = MaxFontSize;
        while (_text.FontSize > MinFontSize && _text.PreferredWidth > width)
            _text.FontSize = MathF.Max(MinFontSize, _text.FontSize * 0.9f);
    }
}
