using System.Globalization;
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Colour arithmetic and colours from hexadecimal text.</summary>
public static class GfxTools
{
    /// <summary>Channel-wise product, alpha included.</summary>
    public static Color MixColors(Color _c1, Color _c2) =>
        new(_c1.R * _c2.R, _c1.G * _c2.G, _c1.B * _c2.B, _c1.A * _c2.A);

    /// <summary>Channel-wise sum, alpha included, not clamped.</summary>
    public static Color AddColors(Color _c1, Color _c2) =>
        new(_c1.R + _c2.R, _c1.G + _c2.G, _c1.B + _c2.B, _c1.A + _c2.A);

    /// <summary>
    /// Colour from "RRGGBB" or "RRGGBBAA" (either case, no prefix). Text that is too short or
    /// not hexadecimal gives opaque black and an error line.
    /// </summary>
    public static Color ColorForHex(string hexColorValueRGBA)
    {
        if (hexColorValueRGBA == null || hexColorValueRGBA.Length < 6 || hexColorValueRGBA.Length == 7)
        {
            Log.Error("GfxTools.ColorForHex: expected six or eight hexadecimal digits: \"" + hexColorValueRGBA + "\"");
            return Color.Black;
        }
        try
        {
            byte r = ParsePair(hexColorValueRGBA, 0);
            byte g = ParsePair(hexColorValueRGBA, 2);
            byte b = ParsePair(hexColorValueRGBA, 4);
            byte a = hexColorValueRGBA.Length > 6 ? ParsePair(hexColorValueRGBA, 6) : (byte)255;
            return Color.FromBytes(r, g, b, a);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            return Color.Black;
        }
    }

    // AllowHexSpecifier only: no white space or sign may slip into a channel.
    private static byte ParsePair(string text, int start) =>
        byte.Parse(text.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
}
