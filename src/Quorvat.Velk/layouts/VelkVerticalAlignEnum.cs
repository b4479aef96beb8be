namespace com.quorvat.tools.velk;

/// <summary>Vertical alignment of layout elements.</summary>
public enum VelkVerticalAlignEnum
{
    Top = 0,
    Center = 1,
    Bottom = 2,
}
