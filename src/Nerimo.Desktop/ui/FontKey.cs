namespace Nerimo.Desktop;

/// <summary>One atlas of the font cache: a pixel size of the regular or the bold face.</summary>
internal readonly record struct FontKey(int PixelSize, bool Bold);
