namespace com.quorvat.tools.velk;

/// <summary>Places a child of a <see cref="VelkBorderLayout"/> in one of the five regions.</summary>
public class VelkBorderLayoutConstraints : VelkLayoutConstraintsBase
{
    /// <summary>The regions of a border layout.</summary>
    public enum POSITION
    {
        WEST = 0,
        NORTH = 1,
        EAST = 2,
        SOUTH = 3,
        CENTER = 4,
    }

#pragma warning disable IDE1006 // the field's name is part of the layout's public surface and of stored scenes
    public POSITION position = POSITION.CENTER;
#pragma warning restore IDE1006

    /// <summary>Take the width or height from the child's own size; else from <see cref="WidthOrHeight"/>.</summary>
    public bool AutoSize = true;

    public int WidthOrHeight;

    /// <summary>Width of a west or east element.</summary>
    public float Width => AutoSize ? (RectTransform?.SizeDelta.X ?? 0f) : WidthOrHeight;

    /// <summary>Height of a north or south element.</summary>
    public float Height => AutoSize ? (RectTransform?.SizeDelta.Y ?? 0f) : WidthOrHeight;

    /// <summary>The layout on the parent as a border layout, or null.</summary>
    public VelkBorderLayout? Layout => LayoutBase as VelkBorderLayout;
}
