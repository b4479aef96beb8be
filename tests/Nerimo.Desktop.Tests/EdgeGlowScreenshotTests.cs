/*
 * Draws a small scene through the desktop renderer in a real window and judges the result by
 * reading pixels. The engine runs in a HeadlessHost, while the test owns the window and the
 * renderer and calls them frame by frame through Draw. One picture is taken with the glow on and
 * one after hiding it; the window is then closed and the checks work on the stored pictures. The
 * colour limits in the helpers fit the colours set up in the scene, so change them together.
 */
using System.Numerics;
using com.quorvat.tools.camera;
using Nerimo.Platform;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;
using PColor = Nerimo.Platform.Color;

namespace Nerimo.Desktop.Tests;

/// <summary>
/// An edge glow drawn by the desktop renderer in a real window: a grey cube in front of a blue
/// background gets a red rim while it glows, and none once the glow is hidden. The screenshot stays
/// beside the test binaries (screenshots/edge-glow.png).
/// </summary>
public sealed class EdgeGlowScreenshotTests
{
    private const int Width = 640, Height = 480;
    private static readonly PColor Background = new(0.1f, 0.2f, 0.6f, 1f);

    private readonly ITestOutputHelper _output;

    public EdgeGlowScreenshotTests(ITestOutputHelper output) => _output = output;

    [SkippableFact]
    public void AGlowingCubeGetsARimInItsColour()
    {
        DisplayRequirement.Ensure();
        var shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "edge-glow.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        // Removes the picture of an earlier run, so a failed run cannot leave an old one that
        // looks current. The folder is created first because File.Delete throws when the folder is
        // missing, though not when only the file is.
        File.Delete(shot);

        EdgeGlow glow = null!;
        Picture withGlow = null!, without = null!;
        RaylibLog.Install();
        Raylib.InitWindow(Width, Height, "Nerimo edge glow test");
        Assert.True(Raylib.IsWindowReady(), "the window did not open");
        var renderer = new RaylibRenderer();
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // releases the renderer and closes the window.
            using var host = new HeadlessHost(width: Width, height: Height);
            host.Engine.LoadScene(() =>
            {
                var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
                cam.FieldOfView = 60f;
                cam.BackgroundColor = Background;
                var cube = new SceneObject("Cube");
                cube.Transform.Position = new Vector3(0, 0, 5);
                cube.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
                var mr = cube.AddComponent<MeshRenderer>();
                mr.Color = new PColor(0.6f, 0.6f, 0.6f, 1f);
                mr.Emission = 1f;
                glow = cube.AddComponent<EdgeGlow>();
                glow.GlowColor = new PColor(1f, 0f, 0f, 1f);
                glow.GlowAtStart = true;
            });
            withGlow = Draw(host, renderer, 10);
            withGlow.SavePng(shot);
            // The glow variable is filled by the scene callback, so this has to come after frames
            // have run. The second Draw then gives the engine and the renderer three frames to
            // show the change before the picture counts.
            glow.Hide();
            glow.GlowAtStart = false;
            without = Draw(host, renderer, 3);
        }
        finally
        {
            // The renderer goes first because closing the window also destroys the graphics
            // context its resources belong to.
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        _output.WriteLine("screenshot: " + shot);

        Assert.True(glow.LastGlow == 0f);
        int red = CountRed(withGlow);
        Assert.True(red > 1500, "hardly any rim (" + red + " red pixels)");
        Assert.Equal(0, CountRed(without));
        // The rim lies around the cube, which keeps its own colour in the middle.
        var (r, g, b) = withGlow.GetPixel(Width / 2, Height / 2);
        // The cube colour 0.6 is 0.6 × 255 = 153 per channel, and each channel may be off by up to
        // 11, so 142 to 164 passes. The glow must not tint the middle of the cube.
        Assert.True(Math.Abs(r - 153) < 12 && Math.Abs(g - 153) < 12 && Math.Abs(b - 153) < 12, "the cube is " + (r, g, b));
        Assert.True(RedRunsBesideGrey(withGlow, Height / 2), "no red beside the cube on the middle row");
    }

    /// <summary>
    /// Runs the given number of frames and returns the picture of the last one. The count must be
    /// at least 1, otherwise nothing is captured and the result is null.
    /// </summary>
    private static Picture Draw(HeadlessHost host, RaylibRenderer renderer, int frames)
    {
        Picture shot = null!;
        for (int frame = 0; frame < frames; frame++)
        {
            Raylib.BeginDrawing();
            host.RunFrame();
            renderer.Render(host.Engine);
            // Captured before EndDrawing, which swaps the buffers; afterwards the frame just drawn
            // may no longer be the one read.
            if (frame == frames - 1) shot = RaylibRenderer.CaptureScreen();
            Raylib.EndDrawing();
        }
        return shot;
    }

    /// <summary>
    /// Neither other colour in the scene can pass: the background is about (26, 51, 153) and the
    /// cube about (153, 153, 153), both below the red limit of 180.
    /// </summary>
    private static bool IsRed((byte R, byte G, byte B) p) => p.R > 180 && p.G < 60 && p.B < 60;

    private static int CountRed(Picture p)
    {
        int n = 0;
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
                if (IsRed(p.GetPixel(x, y))) n++;
        return n;
    }

    // Walking out from the middle to each side: grey cube, then red rim, then the background.
    private static bool RedRunsBesideGrey(Picture p, int y)
    {
        foreach (int step in new[] { -1, 1 })
        {
            int x = p.Width / 2;
            while (x > 0 && x < p.Width - 1 && !IsRed(p.GetPixel(x, y))) x += step;
            // If no red is met, the first walk stops at the picture's edge and the second does not
            // move, so the run length is 0 and the check fails. With red from x = 400 to 405,
            // redStart is 400, x ends at 406 and the length is 6.
            int redStart = x;
            while (x > 0 && x < p.Width - 1 && IsRed(p.GetPixel(x, y))) x += step;
            if (Math.Abs(x - redStart) < 3) return false;
            // Samples one pixel beyond the first non-red one, so a blended pixel at the rim's
            // border is not taken for the background.
            var (r, g, b) = p.GetPixel(x + step, y);
            if (b < r || b < g) return false; // background beyond the rim
        }
        return true;
    }
}
