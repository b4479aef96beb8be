using System.Numerics;

namespace Nerimo.Platform;

/// <summary>
/// A text in a UI rectangle: content, size in canvas units, colour, alignment, wrapping and overflow.
/// The line layout is cached and rebuilt only when something it depends on changes.
/// </summary>
public sealed class UiText : UiGraphic
{
    private readonly List<TextLine> _lines = new(2);
    private string? _cacheText;
    private float _cacheSize = -1, _cacheWidth = -1, _cacheHeight = -1, _cacheSpacing = -1;
    private bool _cacheBold, _cacheWrap;
    private TextOverflow _cacheOverflow;
    private IFontMetrics? _cacheMetrics;

    public string Text = string.Empty;
    public float FontSize = 36f;
    public TextAlignment Alignment = TextAlignment.Center;
    public bool WordWrap = true;
    public TextOverflow Overflow = TextOverflow.Overflow;
    public bool Bold;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing = 1f;

    public UiText()
    {
        // Labels sit on buttons and over the play field; they should not eat taps by default.
        RaycastTarget = false;
    }

    /// <summary>Line height in canvas units with the current metrics.</summary>
    public float LineHeight => UiSystem.FontMetrics.LineHeight(FontSize, Bold) * LineSpacing;

    /// <summary>The laid-out lines for the current rectangle (cached).</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            var metrics = UiSystem.FontMetrics;
            var size = RectTransform?.Size ?? Vector2.Zero;
            var text = Text ?? string.Empty;
            if (!string.Equals(text, _cacheText, StringComparison.Ordinal) || _cacheSize != FontSize || _cacheBold != Bold
                || _cacheWrap != WordWrap || _cacheWidth != size.X || _cacheHeight != size.Y || _cacheOverflow != Overflow
                || _cacheSpacing != LineSpacing || !ReferenceEquals(_cacheMetrics, metrics))
            {
                _cacheText = text; _cacheSize = FontSize; _cacheBold = Bold; _cacheWrap = WordWrap;
                _cacheWidth = size.X; _cacheHeight = size.Y; _cacheOverflow = Overflow; _cacheSpacing = LineSpacing; _cacheMetrics = metrics;
                Relayout(text, size, metrics);
            }
            return _lines;
        }
    }

    private void Relayout(string text, Vector2 size, IFontMetrics metrics)
    {
        TextLayout.Layout(text, FontSize, Bold, WordWrap, size.X, metrics, _lines);
        if (Overflow == TextOverflow.Overflow || _lines.Count == 0) return;
        float lh = metrics.LineHeight(FontSize, Bold) * LineSpacing;
        int fit = lh > 0 ? Math.Max(1, (int)MathF.Floor((size.Y + 0.01f) / lh)) : _lines.Count;
        if (fit >= _lines.Count) return;
        _lines.RemoveRange(fit, _lines.Count - fit);
        if (Overflow == TextOverflow.Ellipsis)
            _lines[fit - 1] = TextLayout.WithEllipsis(text, _lines[fit - 1], FontSize, Bold, size.X, metrics);
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var m = UiSystem.FontMetrics;
            var text = Text ?? string.Empty;
            float best = 0; int start = 0;
            for (int i = 0; i <= text.Length; i++)
            {
                if (i < text.Length && text[i] != '\n') continue;
                best = MathF.Max(best, m.MeasureWidth(text.AsSpan(start, i - start), FontSize, Bold));
                start = i + 1;
            }
            return best;
        }
    }

    /// <summary>Height of the laid-out lines.</summary>
    public float PreferredHeight => Lines.Count * LineHeight;

    /// <summary>Top-left corner of line <paramref name="index"/> in the rectangle's local space (y up).</summary>
    public Vector2 LineOrigin(int index)
    {
        var lines = Lines;
        var rect = RectTransform?.Rect ?? default;
        float lh = LineHeight;
        float block = lines.Count * lh;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + block * 0.5f,
            _ => rect.YMin + block,
        };
        float w = index >= 0 && index < lines.Count ? lines[index].Width : 0f;
        float x = col switch
        {
            0 => rect.XMin,
            1 => rect.Center.X - w * 0.5f,
            _ => rect.XMax - w,
        };
        return new Vector2(x, top - index * lh);
    }
}
