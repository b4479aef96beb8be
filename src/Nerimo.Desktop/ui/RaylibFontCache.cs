using Nerimo.Platform;
using Raylib_cs;

namespace Nerimo.Desktop;

/// <summary>
/// DejaVu Sans (regular and bold) loaded once per pixel size with the German glyphs, so text is drawn
/// at its final size instead of being scaled. The fonts ship in the assets' Fonts folder; the system's
/// copy is the fallback, and a missing font file is one warning, then Raylib's built-in font.
/// </summary>
internal sealed unsafe class RaylibFontCache : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    private const string SystemFolder = "/usr/share/fonts/truetype/dejavu";

    public static string RegularPath => FindFont(RegularFile);
    public static string BoldPath => FindFont(BoldFile);

    /// <summary>The shipped font file, else the system's, else the shipped path (so the warning names it).</summary>
    public static string FindFont(string file)
    {
        var shipped = Path.Combine(Resources.Root, "Fonts", file);
        if (File.Exists(shipped)) return shipped;
        var system = Path.Combine(SystemFolder, file);
        return File.Exists(system) ? system : shipped;
    }

    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<int, Font> _regular = new();
    private readonly Dictionary<int, Font> _bold = new();
    private readonly string _regularPath, _boldPath;
    private bool _warnedRegular, _warnedBold;

    public RaylibFontCache(string? regularPath = null, string? boldPath = null)
    {
        _regularPath = regularPath ?? RegularPath;
        _boldPath = boldPath ?? BoldPath;
    }

    /// <summary>True when the atlases hold a glyph for the character (others draw as "?").</summary>
    public static bool Covers(int codepoint) => Array.IndexOf(Codepoints, codepoint) >= 0;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        // Euro sign, dashes, German and English quotes, ellipsis, bullet, the minus sign.
        list.AddRange(new[] { 0x20AC, 0x2013, 0x2014, 0x201E, 0x201C, 0x201D, 0x201A, 0x2018, 0x2019, 0x2026, 0x2022, 0x2212 });
        return list.ToArray();
    }

    /// <summary>The font at a pixel size (clamped to 4..512).</summary>
    public Font Get(int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 512);
        var table = bold ? _bold : _regular;
        if (table.TryGetValue(pixelSize, out var font)) return font;
        var path = bold ? _boldPath : _regularPath;
        if (!File.Exists(path))
        {
            if (bold ? !_warnedBold : !_warnedRegular)
            {
                Log.Warning("UI: font not found: " + path + "; using the built-in font");
                if (bold) _warnedBold = true; else _warnedRegular = true;
            }
            font = Raylib.GetFontDefault();
        }
        else
        {
            font = Raylib.LoadFontEx(path, pixelSize, Codepoints, Codepoints.Length);
            if (!Raylib.IsFontValid(font))
            {
                Log.Warning("UI: font could not be loaded: " + path + "; using the built-in font");
                font = Raylib.GetFontDefault();
            }
            else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        table[pixelSize] = font;
        return font;
    }

    /// <summary>Advance of a character in pixels when drawn at <paramref name="drawSize"/>.</summary>
    public static float Advance(Font font, int codepoint, float drawSize)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        if (font.Glyphs == null || index < 0 || index >= font.GlyphCount) return 0f;
        var glyph = font.Glyphs[index];
        float adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
        float baseSize = font.BaseSize > 0 ? font.BaseSize : drawSize;
        // Raylib's built-in font is tiny and spaced by one pixel per base size unit.
        float spacing = IsDefault(font) ? drawSize / 10f : 0f;
        return adv * drawSize / baseSize + spacing;
    }

    private static bool IsDefault(Font font) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id;

    public void Dispose()
    {
        uint defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _regular.Values) if (f.Texture.Id != defaultId) Raylib.UnloadFont(f);
        foreach (var f in _bold.Values) if (f.Texture.Id != defaultId) Raylib.UnloadFont(f);
        _regular.Clear();
        _bold.Clear();
    }
}
