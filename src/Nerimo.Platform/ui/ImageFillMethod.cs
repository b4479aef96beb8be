namespace Nerimo.Platform;

/// <summary>How <see cref="UiImage.FillAmount"/> cuts an image.</summary>
public enum ImageFillMethod
{
    None,
    /// <summary>From the left edge (or the right with <see cref="UiImage.FillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>From the bottom edge (or the top).</summary>
    Vertical,
    /// <summary>Clockwise from twelve o'clock (anticlockwise with <see cref="UiImage.FillFromEnd"/>).</summary>
    Radial,
}
