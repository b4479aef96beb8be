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

    // Below 7 px accented capitals of the shipped fonts are taller than the size itself, which Raylib warns about per glyph.
    public const int MinSize = 7;
    public const int MaxSize = 512;

    internal static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<int, Font> _regular = new();
    private readonly Dictionary<int, Font> _bold = new();
    // Atlases being rasterised on workers, taken by the first Get of their size.
    private readonly Dictionary<FontKey, Task<FontRaster?>> _pending = new();
    private readonly List<FontKey> _firstFrame = new();
    private readonly string _regularPath, _boldPath;
    private bool _warnedRegular, _warnedBold;
    private bool _firstFrameDone;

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

    /// <summary>
    /// Starts rasterising these sizes on workers (no window needed); each is finished by the first
    /// <see cref="Get"/> of its size. Sizes already loaded or under way are skipped.
    /// </summary>
    public void Prepare(IEnumerable<FontKey> keys)
    {
        Lazy<byte[]>? regular = null, bold = null;
        foreach (var k in keys)
        {
            var key = k with { PixelSize = Math.Clamp(k.PixelSize, MinSize, MaxSize) };
            if (_pending.ContainsKey(key) || (key.Bold ? _bold : _regular).ContainsKey(key.PixelSize)) continue;
            var path = key.Bold ? _boldPath : _regularPath;
            // One read of each file for all its sizes; a missing or unreadable file leaves the size to Get, which reports it.
            var file = key.Bold ? bold ??= ReadLater(path) : regular ??= ReadLater(path);
            _pending[key] = Task.Run(() => file.Value.Length == 0 ? null : FontRaster.Make(file.Value, key.PixelSize, Codepoints));
        }
    }


    private static Lazy<byte[]> ReadLater(string path) => new(() =>
    {
        return SafeFile.TryReadBytes(path, out var bytes, out _) == FileReadStatus.Read && bytes != null ? bytes : Array.Empty<byte>();
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The sizes asked for up to the end of the first frame, in order: what the next start prepares.</summary>
    public IReadOnlyList<FontKey> FirstFrameSizes => _firstFrame;

    /// <summary>True once a whole first frame was drawn, so <see cref="FirstFrameSizes"/> is complete.</summary>
    public bool FirstFrameComplete => _firstFrameDone;

    /// <summary>Ends the record of <see cref="FirstFrameSizes"/>.</summary>
    public void FirstFrameDrawn() => _firstFrameDone = true;

    /// <summary>The font at a pixel size (clamped to <see cref="MinSize"/>..<see cref="MaxSize"/>).</summary>
    public Font Get(int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, MinSize, MaxSize);
        var table = bold ? _bold : _regular;
        if (table.TryGetValue(pixelSize, out var font)) return font;
        var key = new FontKey(pixelSize, bold);
        if (!_firstFrameDone && _firstFrame.Count < FontStartSizes.MaxEntries) _firstFrame.Add(key);
        if (TakePrepared(key) is { } prepared)
        {
            Raylib.SetTextureFilter(prepared.Texture, TextureFilter.Bilinear);
            table[pixelSize] = prepared;
            return prepared;
        }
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

    /// <summary>
    /// The glyph table at a size without making its texture when the size is still being prepared (for
    /// metrics, which need no drawing); valid until this cache is disposed. Otherwise the drawable font.
    /// </summary>
    public Font GetGlyphs(int pixelSize, bool bold) =>
        TryGetPreparedGlyphs(pixelSize, bold, out var glyphs) ? glyphs : Get(pixelSize, bold);

    /// <summary>The glyph table of a size being prepared, waiting for it; false when the size is not prepared or failed. Needs no window.</summary>
    public bool TryGetPreparedGlyphs(int pixelSize, bool bold, out Font glyphs)
    {
        glyphs = default;
        pixelSize = Math.Clamp(pixelSize, MinSize, MaxSize);
        if ((bold ? _bold : _regular).ContainsKey(pixelSize) || !_pending.TryGetValue(new FontKey(pixelSize, bold), out var task)) return false;
        FontRaster? raster = null;
        try { raster = task.GetAwaiter().GetResult(); }
        catch (Exception) { }
        if (raster == null) return false;
        glyphs = raster.GlyphsOnly();
        return true;
    }

    private Font? TakePrepared(FontKey key)
    {
        if (!_pending.Remove(key, out var task)) return null;
        FontRaster? raster;
        try { raster = task.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Log.Warning("UI: preparing the font at " + key.PixelSize + " px failed: " + e.Message);
            return null;
        }
        if (raster == null) return null;
        using (raster) return raster.Upload();
    }

    /// <summary>Advance of a character in pixels when drawn at <paramref name="drawSize"/>.</summary>
    public static float Advance(Font font, int codepoint, float drawSize) => AdvanceAt(font, Raylib.GetGlyphIndex(font, codepoint), drawSize);

    /// <summary>Advance in pixels of the glyph at <paramref name="index"/> of the font.</summary>
    public static float AdvanceAt(Font font, int index, float drawSize)
    {
        if (font.Glyphs == null || index < 0 || index >= font.GlyphCount) return 0f;
        var glyph = font.Glyphs[index];
        float adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
        float baseSize = font.BaseSize > 0 ? font.BaseSize : drawSize;
        // Raylib's built-in font is tiny and spaced by one pixel per base size unit.
        float spacing = IsDefault(font) ? drawSize / 10f : 0f;
        return adv * drawSize / baseSize + spacing;
    }

    // A glyph table without a texture (a prepared size, measured before the window opens) is never the
    // built-in font; asking Raylib for that one then would race the window's start.
    private static bool IsDefault(Font font) => font.Texture.Id != 0 && font.Texture.Id == Raylib.GetFontDefault().Texture.Id;

    public void Dispose()
    {
        uint defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _regular.Values) if (f.Texture.Id != defaultId) Raylib.UnloadFont(f);
        foreach (var f in _bold.Values) if (f.Texture.Id != defaultId) Raylib.UnloadFont(f);
        _regular.Clear();
        _bold.Clear();
        foreach (var task in _pending.Values)
        {
            try { task.GetAwaiter().GetResult()?.Dispose(); }
            catch (Exception) { }
        }
        _pending.Clear();
    }
}
