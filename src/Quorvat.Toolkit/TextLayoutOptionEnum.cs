namespace com.quorvat.tools.toolkit;

/// <summary>Font style of a debug-overlay text style.</summary>
public enum TextLayoutOptionEnum
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
