namespace com.quorvat.tools.velk;

/// <summary>Horizontal alignment of layout elements.</summary>
public enum VelkHorizontalAlignEnum
{
    Left = 0,
    Center = 1,
    Right = 2,
}
