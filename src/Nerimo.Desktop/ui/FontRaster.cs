using Raylib_cs;

namespace Nerimo.Desktop;

/// <summary>
/// The part of loading a font at a size that needs no graphics context: the glyphs rasterised and
/// packed into an atlas image, the same steps and settings as Raylib's own font loading (the same
/// atlas and glyph table, without the per-glyph image copies). Made on a
/// worker while the window opens; <see cref="Upload"/> on the main thread only makes the texture.
/// </summary>
internal sealed unsafe class FontRaster : IDisposable
{
    // Raylib's padding around each glyph of a TTF atlas.
    private const int GlyphPadding = 4;

    private readonly int _baseSize;
    private readonly int _glyphCount;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontRaster(int baseSize, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        _baseSize = baseSize;
        _glyphCount = glyphCount;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>Rasterises <paramref name="codepoints"/> of a TrueType file's bytes at a pixel size; null when the bytes are no font.</summary>
    public static FontRaster? Make(byte[] fontFile, int pixelSize, int[] codepoints)
    {
        if (fontFile.Length == 0 || codepoints.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = fontFile)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, fontFile.Length, pixelSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelSize, GlyphPadding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
            Raylib.UnloadImage(atlas);
            return null;
        }
        // Drawing uses the atlas only. Raylib would keep a copy of each glyph's piece of it for drawing
        // text into images, which the game never does; without them a start needs a few MB less.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new FontRaster(pixelSize, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>Makes the atlas texture (main thread, open window) and hands the glyph data to the font; null when the texture fails.</summary>
    public Font? Upload()
    {
        if (_glyphs == null) return null;
        var texture = Raylib.LoadTextureFromImage(_atlas);
        if (!Raylib.IsTextureValid(texture)) return null;
        var font = new Font
        {
            BaseSize = _baseSize,
            GlyphCount = _glyphCount,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        // The font owns the glyphs and rectangles now (UnloadFont frees them).
        _glyphs = null;
        _recs = null;
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        return font;
    }

    /// <summary>The glyph table as a font without a texture (measuring only); owned by this raster.</summary>
    public Font GlyphsOnly() => new()
    {
        BaseSize = _baseSize,
        GlyphCount = _glyphs == null ? 0 : _glyphCount,
        GlyphPadding = GlyphPadding,
        Recs = _recs,
        Glyphs = _glyphs,
    };

    public void Dispose()
    {
        if (_glyphs != null) Raylib.UnloadFontData(_glyphs, _glyphCount);
        if (_recs != null) Raylib.MemFree(_recs);
        if (_atlas.Data != null) Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }
}
