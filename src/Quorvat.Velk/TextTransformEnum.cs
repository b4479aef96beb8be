namespace com.quorvat.tools.velk;

/// <summary>Case transform of a <see cref="VelkText"/>.</summary>
public enum TextTransformEnum
{
    Standard = 0,
    Uppercase = 1,
    Lowercase = 2,
}
