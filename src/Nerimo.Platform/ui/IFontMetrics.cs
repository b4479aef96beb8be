namespace Nerimo.Platform;

/// <summary>Text measurement in canvas units at a font size; the desktop plugs in the real font's.</summary>
public interface IFontMetrics
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between baselines of two lines.</summary>
    float LineHeight(float fontSize, bool bold);
}
