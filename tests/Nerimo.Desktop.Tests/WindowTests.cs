/*
 * Starts the game as a separate process with a fixed number of frames and inspects the screenshot
 * it leaves behind. One test checks size, error output and variety of colours for the default and
 * a chosen window size; the other asks for the picture at an early frame. Each test case has its
 * own temporary folder for pictures and game data, deleted in Dispose.
 */
using Xunit;

namespace Nerimo.Desktop.Tests;

/// <summary>The real game in a real window (under Xvfb in CI).</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so a picture found here comes from that case's
    /// own run.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("nerimo-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [SkippableTheory]
    [InlineData(null, null, 1280, 720)]
    [InlineData("800", "600", 800, 600)]
    public void ScreenshotAfterTheLastFrameShowsTheScene(string? width, string? height, int expectedWidth, int expectedHeight)
    {
        DisplayRequirement.Ensure();
        var shot = Path.Combine(_dir, "out.png");
        var args = new List<string> { "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"), "--seed", "3" };
        // With a null size the arguments are left out, and the first case thereby checks the
        // default of 1280 by 720.
        if (width != null && height != null) args.AddRange(new[] { "--width", width, "--height", height });

        var result = GameProcess.Run(args);

        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + "\n" + result.Output + result.Errors);
        Assert.DoesNotContain("[error]", result.Output + result.Errors);
        Assert.True(File.Exists(shot), "no screenshot written\n" + result.Output + result.Errors);
        var (w, h, rgb) = PngFile.Read(shot);
        Assert.Equal(expectedWidth, w);
        Assert.Equal(expectedHeight, h);

        // A drawn, lit scene has many shades; a blank or cleared-only frame has one or two. The
        // background may cover most of the picture, but the scene must take a visible share of it.
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < rgb.Length; i += 3)
        {
            int key = (rgb[i] << 16) | (rgb[i + 1] << 8) | rgb[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        int most = counts.Values.Max();
        Assert.True(counts.Count >= 50, "only " + counts.Count + " distinct colours in the screenshot");
        // Of 921600 pixels at the default size, the commonest colour must cover fewer than 916992,
        // so more than 4608 must differ from it.
        Assert.True(most < w * h * 0.995, "one colour covers " + (100.0 * most / (w * h)).ToString("F1") + "% of the screenshot");
    }

    [SkippableFact]
    public void ScreenshotAtAChosenFrameIsWrittenBeforeTheEnd()
    {
        DisplayRequirement.Ensure();
        var shot = Path.Combine(_dir, "early.png");

        var result = GameProcess.Run(new[] { "--frames", "40", "--screenshot", shot, "--screenshot-frame", "5", "--data-dir", Path.Combine(_dir, "data") });

        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + "\n" + result.Output + result.Errors);
        // Read throws when the file is missing, so this line also checks that a picture was
        // written.
        var (w, h, _) = PngFile.Read(shot);
        Assert.Equal((1280, 720), (w, h));
    }
}
