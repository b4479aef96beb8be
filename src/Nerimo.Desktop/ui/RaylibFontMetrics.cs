using Nerimo.Platform;
using Raylib_cs;

namespace Nerimo.Desktop;

/// <summary>
/// Text metrics of the real UI font. Widths come from the font loaded at one reference size and scale
/// linearly, so line breaks do not change with the window size. Needs an open window (fonts are textures).
/// </summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    private const int ReferenceSize = 64;
    private const int TableSize = 0x2030;
    private readonly float[] _regular = new float[TableSize];
    private readonly float[] _bold = new float[TableSize];
    private readonly float _fallbackRegular, _fallbackBold;

    internal RaylibFontMetrics(RaylibFontCache fonts)
    {
        Fill(fonts.Get(ReferenceSize, false), _regular, out _fallbackRegular);
        Fill(fonts.Get(ReferenceSize, true), _bold, out _fallbackBold);
    }

    /// <summary>Metrics of DejaVu Sans from the system fonts.</summary>
    public RaylibFontMetrics() : this(new RaylibFontCache()) { }

    private static void Fill(Font font, float[] table, out float fallback)
    {
        for (int c = 32; c < TableSize; c++) table[c] = RaylibFontCache.Advance(font, c, 1f);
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
