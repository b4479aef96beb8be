namespace Nerimo.Platform;

/// <summary>Approximate metrics without a font: every character is 0.55 × size wide (bold 0.6 ×).</summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public static readonly HeadlessFontMetrics Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.6f : 0.55f);

    public float LineHeight(float fontSize, bool bold) => fontSize * 1.2f;
}
