namespace com.quorvat.tools.velk;

/// <summary>Direction of a jump.</summary>
public enum EffectDirectionEnum
{
    Up = 0,
    Right = 1,
    Down = 2,
    Left = 3,
}
