/*
 * Holds the tints that UiSelectable.RefreshTint picks from by state and writes to its target
 * graphic's TintColor, where it multiplies the graphic's own colour.
 */
namespace Nerimo.Platform;

/// <summary>Tints of a selectable's target graphic per state.</summary>
public struct UiColorStates
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Disabled;

    public static UiColorStates Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.94f, 0.94f, 0.94f, 1f),
        Pressed = new Color(0.78f, 0.78f, 0.78f, 1f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}
