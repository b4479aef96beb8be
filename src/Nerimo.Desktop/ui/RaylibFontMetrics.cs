using Nerimo.Platform;
using Raylib_cs;

namespace Nerimo.Desktop;

/// <summary>
/// Text metrics of the real UI font. Widths come from the font loaded at one reference size and scale
/// linearly, so line breaks do not change with the window size. Needs an open window (fonts are textures).
/// </summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    internal const int ReferenceSize = 64;
    private const int TableSize = 0x2030;
    private readonly float[] _regular = new float[TableSize];
    private readonly float[] _bold = new float[TableSize];
    private readonly float _fallbackRegular, _fallbackBold;

    internal RaylibFontMetrics(RaylibFontCache fonts)
        : this(fonts.GetGlyphs(ReferenceSize, false), fonts.GetGlyphs(ReferenceSize, true))
    {
    }

    // Widths need the glyph table only: a prepared size is not made a texture until text is drawn at it.
    private RaylibFontMetrics(Font regular, Font bold)
    {
        Fill(regular, _regular, out _fallbackRegular);
        Fill(bold, _bold, out _fallbackBold);
    }

    /// <summary>Metrics from the cache's prepared reference sizes, without a window; null when either did not rasterise.</summary>
    internal static RaylibFontMetrics? FromPrepared(RaylibFontCache fonts) =>
        fonts.TryGetPreparedGlyphs(ReferenceSize, false, out var regular) && fonts.TryGetPreparedGlyphs(ReferenceSize, true, out var bold)
            ? new RaylibFontMetrics(regular, bold)
            : null;

    /// <summary>Metrics of DejaVu Sans from the system fonts.</summary>
    public RaylibFontMetrics() : this(new RaylibFontCache()) { }

    private static unsafe void Fill(Font font, float[] table, out float fallback)
    {
        // One pass over the glyphs instead of a glyph search per character: the same index Raylib's
        // lookup gives (the first glyph of the value, else the last '?', else the first glyph).
        var index = new int[TableSize];
        int question = 0;
        if (font.Glyphs != null)
        {
            for (int i = 0; i < font.GlyphCount; i++)
                if (font.Glyphs[i].Value == '?') question = i;
            Array.Fill(index, question);
            for (int i = font.GlyphCount - 1; i >= 0; i--)
            {
                int value = font.Glyphs[i].Value;
                if (value >= 0 && value < TableSize) index[value] = i;
            }
        }
        for (int c = 32; c < TableSize; c++) table[c] = RaylibFontCache.AdvanceAt(font, index[c], 1f);
        fallback = table['?'];
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var table = bold ? _bold : _regular;
        float fallback = bold ? _fallbackBold : _fallbackRegular;
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            w += c < TableSize && c >= 32 ? table[c] : fallback;
        }
        return w * fontSize;
    }

    public float LineHeight(float fontSize, bool bold) => fontSize * 1.2f;
}
