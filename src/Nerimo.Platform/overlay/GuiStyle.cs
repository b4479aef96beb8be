namespace Nerimo.Platform;

/// <summary>Text style of the immediate-mode debug overlay.</summary>
public sealed class GuiStyle
{
    public GuiFontStyle FontStyle = GuiFontStyle.Normal;

    /// <summary>Font size in pixels; 0 uses the overlay's default.</summary>
    public int FontSize;

    public bool WordWrap;
}
