namespace Nerimo.Platform;

/// <summary>Font style of a debug-overlay text.</summary>
public enum GuiFontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
