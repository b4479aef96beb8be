using Nerimo.Platform;
using Xunit;

namespace Nerimo.Desktop.Tests;

/// <summary>The smallest atlas the font cache makes holds every glyph within its size, so no window size makes Raylib warn.</summary>
public sealed class FontSizeWarningTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoAtlasFromTheSmallestSizeUpMakesRaylibWarn(bool bold)
    {
        Log.ToConsole = false;
        Log.Clear();
        RaylibLog.Install();
        var file = File.ReadAllBytes(bold ? RaylibFontCache.BoldPath : RaylibFontCache.RegularPath);
        var warned = new List<int>();
        // The sizes a very small window asks for are clamped to the smallest; the larger ones a few pixels above it.
        for (int size = 1; size <= 40; size++)
        {
            int clamped = Math.Clamp(size, RaylibFontCache.MinSize, RaylibFontCache.MaxSize);
            Log.Clear();
            using (var raster = Assert.IsType<FontRaster>(FontRaster.Make(file, clamped, RaylibFontCache.Codepoints))) { }
            if (Log.Entries.Any(e => e.Level >= LogLevel.Warning && e.Message.Contains("FONT", StringComparison.Ordinal))) warned.Add(clamped);
        }
        Assert.True(warned.Count == 0, "Raylib warned at sizes " + string.Join(", ", warned.Distinct()));
    }
}
