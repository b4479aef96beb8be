namespace com.quorvat.tools.toolkit;

/// <summary>A coordinate axis; names the plane a drawing aid works in.</summary>
public enum AxisEnum
{
    X = 0,
    Y = 1,
    Z = 2,
}
