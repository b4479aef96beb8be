/*
 * Compares two ways of getting the same fonts: glyphs prepared in a RaylibFontCache before any
 * window exists, and fonts loaded by Raylib once it is open. Text widths are compared first, then
 * glyph data and atlas pixels through AssertSameFont. Another test covers missing font files, and
 * the last one starts the game itself twice to check the list of font sizes kept in its cache
 * folder. The order of prepare, open window, compare, dispose, close window is essential to the
 * first test.
 */
using Nerimo.Platform;
using Raylib_cs;
using Xunit;

namespace Nerimo.Desktop.Tests;

/// <summary>
/// Fonts rasterised on a worker before the window opens are the fonts Raylib itself loads, pixel for
/// pixel, and the text metrics read from them then are the ones the window's fonts give.
/// </summary>
public sealed unsafe class FontAtlasTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nerimo-fontatlas-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static readonly FontKey[] Keys = { new(64, false), new(64, true), new(113, true), new(24, false), new(9, true) };

    [SkippableFact]
    public void PreparedFontsAndEarlyMetricsMatchWhatTheWindowLoads()
    {
        DisplayRequirement.Ensure();
        Log.ToConsole = false;
        var prepared = new RaylibFontCache();
        prepared.Prepare(Keys);
        // What the host does on its worker while the window opens.
        var early = RaylibFontMetrics.FromPrepared(prepared);
        Assert.NotNull(early);

        RaylibLog.Install();
        Raylib.InitWindow(320, 200, "Nerimo font test");
        Assert.True(Raylib.IsWindowReady(), "the window did not open");
        var loaded = new RaylibFontCache();
        try
        {
            var late = new RaylibFontMetrics(loaded);
            // Covers U+0020 to U+202F in both weights, leaving out the control characters below
            // 32. Widths must be exactly equal, with no tolerance, as a layout made before the
            // window opens has to stay valid after it.
            for (int c = 32; c < 0x2030; c++)
            {
                var text = ((char)c).ToString();
                foreach (bool bold in new[] { false, true })
                    Assert.True(late.MeasureWidth(text, 10f, bold) == early.MeasureWidth(text, 10f, bold),
                        "width of U+" + c.ToString("X4") + (bold ? " bold" : "") + ": " + early.MeasureWidth(text, 10f, bold) + " before the window, " + late.MeasureWidth(text, 10f, bold) + " after");
            }

            foreach (var key in Keys)
            {
                // The first request for a font texture comes only now, since a texture needs the
                // open window. This font belongs to the cache and goes with its Dispose, while the
                // one loaded directly below belongs to the test and is unloaded in each round.
                var mine = prepared.Get(key.PixelSize, key.Bold);
                // Same file, pixel size and code point list as the cache uses, so that glyph i
                // means the same character in both fonts.
                var raylib = Raylib.LoadFontEx(key.Bold ? RaylibFontCache.BoldPath : RaylibFontCache.RegularPath, key.PixelSize,
                    RaylibFontCache.Codepoints, RaylibFontCache.Codepoints.Length);
                try { AssertSameFont(key, raylib, mine); }
                finally { Raylib.UnloadFont(raylib); }
            }
        }
        finally
        {
            // Both caches are disposed while the window's graphics context still exists. The
            // metrics property is static, so it is cleared to keep metrics over these fonts from
            // reaching a later test.
            loaded.Dispose();
            prepared.Dispose();
            UiSystem.FontMetrics = null;
            Raylib.CloseWindow();
        }
    }

    [Fact]
    public void WithoutTheFontFilesNoMetricsComeEarlySoTheSceneWaitsForTheWindow()
    {
        // The paths point into the empty temporary folder. Prepare has to return normally without
        // the files; their absence shows only in the null metrics and the failed glyph lookup.
        var missing = new RaylibFontCache(Path.Combine(_dir, "none.ttf"), Path.Combine(_dir, "none-bold.ttf"));
        missing.Prepare(Keys);

        Assert.Null(RaylibFontMetrics.FromPrepared(missing));
        Assert.False(missing.TryGetPreparedGlyphs(24, false, out _));
        missing.Dispose();
    }

    private static void AssertSameFont(FontKey key, Font expected, Font actual)
    {
        string at = key.PixelSize + " px" + (key.Bold ? " bold" : "");
        Assert.True(Raylib.IsFontValid(actual), "no font at " + at);
        // Must come before the loop: Glyphs and Recs are raw pointers without bounds checks, and
        // equal glyph counts keep the index valid for both fonts.
        Assert.Equal((expected.BaseSize, expected.GlyphCount, expected.GlyphPadding), (actual.BaseSize, actual.GlyphCount, actual.GlyphPadding));
        for (int i = 0; i < expected.GlyphCount; i++)
        {
            GlyphInfo e = expected.Glyphs[i], a = actual.Glyphs[i];
            Assert.True((e.Value, e.OffsetX, e.OffsetY, e.AdvanceX) == (a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), "glyph " + i + " at " + at);
            Assert.True(expected.Recs[i].Equals(actual.Recs[i]), "atlas place of glyph " + i + " at " + at);
        }
        // Reads both atlases back from the graphics card into memory. These copies are owned here
        // and have to be unloaded even when a comparison fails.
        var want = Raylib.LoadImageFromTexture(expected.Texture);
        var got = Raylib.LoadImageFromTexture(actual.Texture);
        try
        {
            // Equal size and format mean that both buffers hold the byte count computed next, so
            // the spans over the raw data stay inside them.
            Assert.Equal((want.Width, want.Height, want.Format), (got.Width, got.Height, got.Format));
            int size = Raylib.GetPixelDataSize(want.Width, want.Height, want.Format);
            Assert.True(new ReadOnlySpan<byte>(want.Data, size).SequenceEqual(new ReadOnlySpan<byte>(got.Data, size)), "atlas pixels differ at " + at);
        }
        finally
        {
            Raylib.UnloadImage(want);
            Raylib.UnloadImage(got);
        }
    }

    [SkippableFact]
    public void AWindowedStartRemembersItsFirstFrameSizesAndADamagedListIsMadeAgain()
    {
        DisplayRequirement.Ensure();
        var data = Path.Combine(_dir, "data");
        var list = Path.Combine(data, "cache", FontStartSizes.FileName);

        var first = GameProcess.Run(new[] { "--frames", "3", "--data-dir", data });
        Assert.True(first.ExitCode == 0, "exit code " + first.ExitCode + "\n" + first.Output + first.Errors);
        Assert.True(FontStartSizes.TryParse(File.ReadAllText(list), out var sizes), File.ReadAllText(list));
        Assert.NotEmpty(sizes);

        // Keeps the heading line but gives a pixel size of 99999, so the second start has to
        // refuse the content of the list and not its heading.
        File.WriteAllText(list, "font start sizes 1\nbold 99999\n");
        var second = GameProcess.Run(new[] { "--frames", "3", "--data-dir", data });
        Assert.True(second.ExitCode == 0, "exit code " + second.ExitCode + "\n" + second.Output + second.Errors);
        // The damaged list must be mentioned but not logged as an error, and the run still exits
        // with 0. Both streams are joined, so it does not matter which one carries the message.
        Assert.Contains("font size list", second.Output + second.Errors);
        Assert.DoesNotContain("[error]", second.Output + second.Errors);
        Assert.True(FontStartSizes.TryParse(File.ReadAllText(list), out var again));
        // The rebuilt list must equal the first one, so the damaged entry is gone and two starts
        // with the same arguments record the same sizes.
        Assert.Equal(sizes, again);
    }
}
