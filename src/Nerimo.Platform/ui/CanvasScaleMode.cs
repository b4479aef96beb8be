namespace Nerimo.Platform;

/// <summary>How a canvas maps its reference resolution onto the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blend (in log space) between matching the width and matching the height.</summary>
    MatchWidthOrHeight,
    /// <summary>The largest scale at which the whole reference resolution fits.</summary>
    ShrinkToFit,
    /// <summary>One canvas unit is one pixel times <see cref="Canvas.ConstantScale"/>.</summary>
    ConstantPixelSize,
}
