/*
 * Draws one UI scene with a confirm dialog into a real window for 30 frames, saves the last frame
 * as a PNG and then judges the picture by counting pixels. The dialog's rectangles are taken in
 * the same frame as the screenshot and checked after the window is closed, against the file read
 * back from disk. Colour counts with generous limits take the place of a pixel-exact comparison,
 * so small differences in font or edge drawing don't matter. Two coordinate systems meet here: UI
 * rectangles count y upwards, the picture counts it downwards.
 */
using System.Numerics;
using Nerimo.Platform;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;
using PColor = Nerimo.Platform.Color;

namespace Nerimo.Desktop.Tests;

/// <summary>
/// A UI test scene drawn by the Raylib UI renderer in a real window in this process: German texts,
/// buttons, rounded panels, shapes and an in-window dialog on top. The screenshot stays beside the
/// test binaries (screenshots/ui-scene.png) for people to look at.
/// </summary>
public sealed class UiSceneScreenshotTests
{
    private const int Width = 1280, Height = 720;
    private static readonly PColor Sea = new(0.1f, 0.45f, 0.7f, 1f);

    private readonly ITestOutputHelper _output;

    public UiSceneScreenshotTests(ITestOutputHelper output) => _output = output;

    [SkippableFact]
    public void TheUiSceneWithADialogIsDrawnInAWindow()
    {
        DisplayRequirement.Ensure();
        var shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "ui-scene.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        // A picture from an earlier run must not pass for this one's. Deleting a missing file is
        // no error, but a missing folder is, so the folder is created first.
        File.Delete(shot);

        UiDialogPresenter? dialogs = null;
        // Filled in the last frame and needed after the window is gone, so they live outside the
        // try block.
        Rect positiveButton = default, card = default;
        RaylibLog.Install();
        // Plain, as the game's window (a multisampling flag would also stay set for later windows in this process).
        Raylib.InitWindow(Width, Height, "Nerimo UI test");
        Assert.True(Raylib.IsWindowReady(), "the window did not open");
        var ui = new RaylibUiRenderer();
        try
        {
            using var host = new HeadlessHost(width: Width, height: Height);
            host.Engine.LoadScene(BuildScene);
            host.RunFrame();
            dialogs = new UiDialogPresenter();
            dialogs.ShowConfirm("Spiel beenden?",
                "Möchtest du wirklich aufhören? Dein Fortschritt ist gespeichert, aber die Müllinseln im Meer warten schon auf dich. Größere Fische freuen sich über jede saubere Welle.",
                "Weiterspielen", null, "Beenden", null);

            for (int frame = 0; frame < 30; frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                host.RunFrame();
                ui.Draw(host.Engine);
                // Captured after the UI is drawn and before EndDrawing swaps the buffers, so the
                // picture and the rectangles below describe the same frame.
                if (frame == 29)
                {
                    RaylibRenderer.CaptureScreen().SavePng(shot);
                    var button = dialogs.FindButton("Weiterspielen");
                    var overlay = dialogs.Overlay;
                    Assert.NotNull(button);
                    Assert.NotNull(overlay);
                    var cardObject = FindNamed(overlay.Transform, "Card");
                    Assert.NotNull(cardObject);
                    positiveButton = ((RectTransform)button.Transform).ScreenRect;
                    card = ((RectTransform)cardObject.Transform).ScreenRect;
                }
                Raylib.EndDrawing();
            }
            Assert.True(dialogs.IsShowing);
        }
        finally
        {
            // The renderer goes first, because its graphics resources need the window's context,
            // which CloseWindow ends. FontMetrics is static and would outlive this window, so it
            // is cleared for whatever runs later in the process.
            ui.Dispose();
            UiSystem.FontMetrics = null;
            Raylib.CloseWindow();
        }

        _output.WriteLine("screenshot: " + shot);
        var (w, h, rgb) = PngFile.Read(shot);
        Assert.Equal((Width, Height), (w, h));

        var counts = new Dictionary<int, int>();
        for (int i = 0; i < rgb.Length; i += 3)
        {
            // Packs the three bytes of a pixel into one number as the key: red 255, green 128,
            // blue 0 becomes 0xFF8000.
            int key = (rgb[i] << 16) | (rgb[i + 1] << 8) | rgb[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // An empty or nearly flat picture fails here. Smoothed text and edges bring many
        // in-between colours, and no single colour may reach 60 % of the 921600 pixels, which is
        // 552960.
        Assert.True(counts.Count >= 300, "only " + counts.Count + " distinct colours");
        Assert.True(counts.Values.Max() < w * h * 0.6, "one colour covers most of the picture");

        // The card sits in the middle, in its own colour, with dark title and message text on it.
        int panel = CountNear(rgb, w, w * 3 / 8, h * 3 / 8, w * 5 / 8, h * 5 / 8, UiDialogPresenter.PanelColor, 6);
        Assert.True(panel > (w / 4) * (h / 4) * 0.3, "the dialog's panel colour covers only " + panel + " pixels of the middle");
        // Flips the rectangle into image rows, so the upper edge YMax gives the smaller row: a
        // YMax of 500 in the 720 high picture becomes row 220.
        int cardTop = h - (int)card.YMax, cardBottom = h - (int)card.YMin;
        int ink = CountNear(rgb, w, (int)card.XMin, cardTop, (int)card.XMax, cardBottom, UiDialogPresenter.TitleColor, 40)
                  + CountNear(rgb, w, (int)card.XMin, cardTop, (int)card.XMax, cardBottom, UiDialogPresenter.MessageColor, 30);
        Assert.True(ink > 2000, "hardly any text on the card (" + ink + " dark pixels)");

        // The positive button shows its colour around its centre.
        int bx = (int)positiveButton.Center.X, by = h - (int)positiveButton.Center.Y;
        // The box is 120 by 60, 7200 pixels, and over 2880 of them must match. The label in the
        // middle of the button covers some of the others.
        int blue = CountNear(rgb, w, bx - 60, by - 30, bx + 60, by + 30, UiDialogPresenter.PositiveColor, 10);
        Assert.True(blue > 120 * 60 * 0.4, "the positive button's colour is missing (" + blue + " pixels)");

        // The screen around the card is dimmed: the sea background is darker there than undimmed.
        var dimmed = Blend(Sea, UiDialogPresenter.DimColor);
        // A strip 55 wide and 80 high at the left edge, 4400 pixels, of which more than half must
        // show the sea colour under the dialog's dimming.
        int dim = CountNear(rgb, w, 5, h / 2 - 40, 60, h / 2 + 40, dimmed, 14);
        Assert.True(dim > 55 * 80 * 0.5, "the left edge is not dimmed as expected (" + dim + " pixels near " + dimmed + ")");
    }

    /// <summary>
    /// Of this scene only the sea colour is checked by itself; the rest adds to the count of
    /// distinct colours and is there for the eye. The texts carry umlauts, ß and a dash so that a
    /// missing glyph can be seen in the screenshot.
    /// </summary>
    private static void BuildScene()
    {
        var canvas = UiFactory.CreateCanvas("TestScene");
        UiFactory.CreatePanel(canvas.Transform, "Sea", Sea);
        var header = UiFactory.CreateImage(canvas.Transform, "Header", Sprite.RoundedRect(36f), new PColor(1f, 0.98f, 0.92f, 1f),
            UiAnchors.Top, new Vector2(0, -40), new Vector2(1500, 170));
        UiFactory.CreateLabel(header.Transform, "Title", "Größte Müllsammler: Äpfel, Öl, Übel & Straßenmüll", 58f, UiFactory.DefaultTextColor, TextAlignment.Center, bold: true, inset: 20f);

        var left = UiFactory.CreateImage(canvas.Transform, "Info", Sprite.RoundedRect(30f), new PColor(0.95f, 0.97f, 1f, 0.95f),
            UiAnchors.Left, new Vector2(60, -40), new Vector2(560, 620));
        UiFactory.CreateLabel(left.Transform, "Text",
            "Tippe auf den Plastikmüll, bevor er den Meeresgrund erreicht. Schöne Grüße von Jürgen aus Köln – süß, oder? ÄÖÜ äöü ß",
            40f, UiFactory.DefaultTextColor, TextAlignment.TopLeft, inset: 36f);

        UiFactory.CreateButton(canvas.Transform, "Play", "Spielen", UiAnchors.Bottom, new Vector2(-260, 60), new Vector2(440, 130), color: new PColor(0.98f, 0.62f, 0.16f, 1f));
        UiFactory.CreateButton(canvas.Transform, "Settings", "Einstellungen", UiAnchors.Bottom, new Vector2(260, 60), new Vector2(440, 130), color: new PColor(0.2f, 0.72f, 0.45f, 1f));

        UiFactory.CreateImage(canvas.Transform, "Sun", Sprite.Circle(), new PColor(1f, 0.85f, 0.2f, 1f), UiAnchors.Right, new Vector2(-120, 200), new Vector2(220, 220));
        // The stars stand at x -380, -250 and -120, the middle one raised from y -120 to -80.
        for (int i = 0; i < 3; i++)
            UiFactory.CreateImage(canvas.Transform, "Star" + i, Sprite.Star(), new PColor(1f, 0.8f, 0.1f, 1f), UiAnchors.Right,
                new Vector2(-380 + i * 130, -120 + (i == 1 ? 40 : 0)), new Vector2(120, 120));
        UiFactory.CreateImage(canvas.Transform, "Bubble", Sprite.Ring(0.25f), new PColor(0.85f, 0.95f, 1f, 0.9f), UiAnchors.Right, new Vector2(-150, -300), new Vector2(140, 140));
    }

    /// <summary>
    /// Searches depth first, beginning with the object itself, and returns the first match in child
    /// order, or null when the whole branch has none.
    /// </summary>
    private static SceneObject? FindNamed(Nerimo.Platform.Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t.SceneObject;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindNamed(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Lays a see-through colour over an opaque one, so the result is opaque. With an alpha of
    /// 0.25, a channel of 0.8 under 0 becomes 0.8 * 0.75 = 0.6.
    /// </summary>
    private static PColor Blend(PColor below, PColor over) => new(
        below.R * (1 - over.A) + over.R * over.A,
        below.G * (1 - over.A) + over.G * over.A,
        below.B * (1 - over.A) + over.B * over.A, 1f);

    /// <summary>Pixels in the box (image coordinates, y down) within <paramref name="tolerance"/> per channel of a colour.</summary>
    private static int CountNear(byte[] rgb, int width, int x0, int y0, int x1, int y1, PColor c, int tolerance)
    {
        int height = rgb.Length / 3 / width;
        // The right and lower bounds are exclusive. A box that hangs over the edge is cut to the
        // picture, and one wholly outside counts 0 instead of reading past the array.
        x0 = Math.Clamp(x0, 0, width); x1 = Math.Clamp(x1, 0, width);
        y0 = Math.Clamp(y0, 0, height); y1 = Math.Clamp(y1, 0, height);
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // Rows follow each other without padding, three bytes a pixel: x 5, y 2 at width
                // 1280 starts at byte (2560 + 5) * 3 = 7695.
                int i = (y * width + x) * 3;
                if (Math.Abs(rgb[i] - c.R8) <= tolerance && Math.Abs(rgb[i + 1] - c.G8) <= tolerance && Math.Abs(rgb[i + 2] - c.B8) <= tolerance) n++;
            }
        return n;
    }
}
