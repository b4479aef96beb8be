using System.Numerics;
using Nerimo.Platform;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;
using PColor = Nerimo.Platform.Color;

namespace Nerimo.Desktop.Tests;

/// <summary>
/// The game's window is plain (not multisampled): the renderer draws the first frame straight into it and
/// every later frame multisampled into its own target, so edges are smooth from the second frame on,
/// also after the window changed its size.
/// </summary>
public sealed class SmoothEdgesTests
{
    private const int Width = 640, Height = 480;
    private static readonly PColor Background = new(0.1f, 0.2f, 0.6f, 1f);
    private static readonly PColor CubeColor = new(0.9f, 0.9f, 0.9f, 1f);

    private readonly ITestOutputHelper _output;

    public SmoothEdgesTests(ITestOutputHelper output) => _output = output;

    [SkippableFact]
    public void EdgesAreSmoothFromTheSecondFrameOnAndAfterAResize()
    {
        DisplayRequirement.Ensure();
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "Nerimo smooth edges test");
        Assert.True(Raylib.IsWindowReady(), "the window did not open");
        var renderer = new RaylibRenderer();
        try
        {
            Assert.True(renderer.HasMultisampleTarget, "no multisampled target on a plain window");
            using var host = new HeadlessHost(width: Width, height: Height);
            host.Engine.LoadScene(BuildScene);

            var first = DrawFrame(host, renderer);
            var second = DrawFrame(host, renderer);
            var later = DrawFrame(host, renderer);
            int firstBlend = CountBlended(first), secondBlend = CountBlended(second), laterBlend = CountBlended(later);
            _output.WriteLine("edge pixels between background and cube: first " + firstBlend + ", second " + secondBlend + ", third " + laterBlend);
            // About half of the pixels on a multisampled edge are clearly between the two colours (1 to 3 of 4 samples).
            Assert.True(firstBlend < 40, "the first frame was multisampled (" + firstBlend + " blended pixels)");
            Assert.True(secondBlend > 150, "the second frame has hard edges (" + secondBlend + " blended pixels)");
            Assert.True(laterBlend > 150, "the third frame has hard edges (" + laterBlend + " blended pixels)");
            AssertCubeInTheMiddle(second);

            Raylib.SetWindowSize(800, 600);
            Picture resized = null!;
            // The window's own buffer takes the new size with the next event poll: judge the second frame at the new size.
            for (int frame = 0, atSize = 0; frame < 60 && atSize < 2; frame++)
            {
                resized = DrawFrame(host, renderer);
                if (resized.Width == 800 && resized.Height == 600) atSize++;
            }
            Assert.Equal((800, 600), (resized.Width, resized.Height));
            // A target left at the old size would leave the top and right of the window undrawn.
            foreach (var (x, y) in new[] { (790, 10), (10, 10), (790, 590), (400, 5) })
                Assert.True(Near(resized.GetPixel(x, y), Background, 0.05f), "pixel " + (x, y) + " is " + resized.GetPixel(x, y) + ", not the background");
            Assert.True(CountBlended(resized) > 150, "hard edges after the resize (" + CountBlended(resized) + " blended pixels)");
            AssertCubeInTheMiddle(resized);
        }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void BuildScene()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.BackgroundColor = Background;
        var cube = new SceneObject("Cube");
        cube.Transform.Position = new Vector3(0, 0, 5);
        cube.Transform.LocalEulerAngles = new Vector3(20, 30, 10);
        var mr = cube.AddComponent<MeshRenderer>();
        mr.Color = CubeColor;
        // Fully emissive: one flat colour, so every in-between pixel is an edge.
        mr.Emission = 1f;
    }

    private static Picture DrawFrame(HeadlessHost host, RaylibRenderer renderer)
    {
        Raylib.BeginDrawing();
        host.RunFrame();
        renderer.Render(host.Engine);
        var shot = RaylibRenderer.CaptureScreen();
        Raylib.EndDrawing();
        return shot;
    }

    private static void AssertCubeInTheMiddle(Picture p)
    {
        var centre = p.GetPixel(p.Width / 2, p.Height / 2);
        Assert.True(Near(centre, CubeColor, 0.08f), "the middle of the picture is " + centre + ", not the cube");
    }

    private static bool Near((byte R, byte G, byte B) p, PColor c, float tolerance) =>
        Math.Abs(p.R / 255f - c.R) <= tolerance && Math.Abs(p.G / 255f - c.G) <= tolerance && Math.Abs(p.B / 255f - c.B) <= tolerance;

    // Pixels clearly between the background and the cube's colour (a blend of both, as an edge sample gives).
    private static int CountBlended(Picture p)
    {
        var bg = new Vector3(Background.R, Background.G, Background.B);
        var span = new Vector3(CubeColor.R, CubeColor.G, CubeColor.B) - bg;
        float length = span.LengthSquared();
        int n = 0;
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                var (r, g, b) = p.GetPixel(x, y);
                var d = new Vector3(r / 255f, g / 255f, b / 255f) - bg;
                float t = Vector3.Dot(d, span) / length;
                // Off the line between the two colours is not a blend of them.
                if (t > 0.15f && t < 0.85f && (d - t * span).Length() < 0.08f) n++;
            }
        return n;
    }
}
