namespace com.quorvat.tools.velk;

/// <summary>Arrangement mode of a layout.</summary>
public enum AlignAxisEnum
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
}
