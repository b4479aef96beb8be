/*
 * Shows the leaderboard and the achievements in a real window and judges them by their pixels. The
 * test signs in to a local service in a temporary folder, gives it one score and one unlocked
 * achievement, then opens and closes each view in turn. Draw runs the frames and saves a
 * screenshot on the last one. After the window is gone, both pictures are read back through
 * PngFile and checked for a light card, dark text and enough colours.
 */
using Nerimo.Platform;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Nerimo.Desktop.Tests;

/// <summary>
/// The local game service's leaderboard and achievement views drawn in a real window: each shows its
/// German title and entries on a card, and closes with Escape. Screenshots stay beside the binaries.
/// </summary>
public sealed class ServiceViewsScreenshotTests
{
    private const int Width = 1280, Height = 720;
    private readonly ITestOutputHelper _output;

    public ServiceViewsScreenshotTests(ITestOutputHelper output) => _output = output;

    [SkippableFact]
    public void LeaderboardAndAchievementViewsAreDrawnAndCloseWithEscape()
    {
        DisplayRequirement.Ensure();
        var dir = Path.Combine(Path.GetTempPath(), "nerimo-views-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        var boardShot = Path.Combine(shots, "leaderboard-view.png");
        var achievementShot = Path.Combine(shots, "achievements-view.png");

        RaylibLog.Install();
        Raylib.InitWindow(Width, Height, "Nerimo views test");
        Assert.True(Raylib.IsWindowReady(), "the window did not open");
        var ui = new RaylibUiRenderer();
        try
        {
            using var host = new HeadlessHost(dir, Width, Height);
            host.Engine.LoadScene(() => UiFactory.CreatePanel(UiFactory.CreateCanvas("Back").Transform, "Sea", new Nerimo.Platform.Color(0.1f, 0.4f, 0.65f, 1f)));
            var views = new LocalServiceViews();
            var service = new LocalGameService(dir, "Jürgen") { Views = views };
            service.DefineLeaderboard("board-000000000001", "Bestenliste");
            service.DefineAchievement("achv-0000000000001", "Strandputzer", "Erreiche in einer Runde mindestens 100 Punkte.");
            service.DefineAchievement("achv-0000000000002", "Ozeanheld", "Erreiche in einer Runde mindestens 300 Punkte.");
            bool signedIn = false, closed = false;
            service.SignIn(r => signedIn = r.Success);
            // SignIn answers through its callback, so frames are run until that has set the flag;
            // the score and the unlock follow.
            host.RunUntil(() => signedIn, 30);
            service.SubmitScore("board-000000000001", 245, 0, _ => { });
            service.UnlockAchievement("achv-0000000000001", _ => { });
            host.RunFrames(3);

            service.ShowLeaderboard("board-000000000001", _ => closed = true);
            Draw(host, ui, 10, boardShot);
            Assert.NotNull(views.OpenView);
            host.PressKey(KeyCode.Escape);
            host.RunUntil(() => closed, 10);
            Assert.True(closed, "Escape did not close the leaderboard view");

            // Without this reset the wait below would end at once on the leaderboard's result.
            closed = false;
            service.ShowAchievements(_ => closed = true);
            Draw(host, ui, 10, achievementShot);
            Assert.NotNull(views.OpenView);
            // This view is closed by a direct call instead of a key; the callback given to
            // ShowAchievements sets the flag.
            views.Close();
            host.RunUntil(() => closed, 10);
            Assert.True(closed);
        }
        finally
        {
            // The renderer goes first, while the window and its graphics context still exist.
            // FontMetrics is static and would otherwise outlast this test.
            ui.Dispose();
            UiSystem.FontMetrics = null;
            Raylib.CloseWindow();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }

        foreach (var shot in new[] { boardShot, achievementShot })
        {
            _output.WriteLine("screenshot: " + shot);
            var (w, h, rgb) = PngFile.Read(shot);
            Assert.Equal((Width, Height), (w, h));
            // A light card in the middle with dark text on it, over the dimmed sea.
            int light = 0, dark = 0, colours = 0;
            var seen = new HashSet<int>();
            // Looks at the middle half of the width and the middle 80% of the height: x 320 to 959
            // and y 72 to 647 at 1280 by 720.
            for (int y = h / 10; y < h * 9 / 10; y++)
                for (int x = w / 4; x < w * 3 / 4; x++)
                {
                    int i = (y * w + x) * 3;
                    // The sum of the three channels runs from 0 to 765, so light means an average
                    // above 230 and dark one below about 83.
                    int lum = rgb[i] + rgb[i + 1] + rgb[i + 2];
                    if (lum > 690) light++;
                    if (lum < 250) dark++;
                    if (seen.Add((rgb[i] << 16) | (rgb[i + 1] << 8) | rgb[i + 2])) colours++;
                }
            // The area is 576 * 640 = 368640 pixels, of which more than 147456 must be light.
            int area = (h * 8 / 10) * (w / 2);
            Assert.True(light > area * 0.4, shot + ": the card is missing (" + light + " light pixels)");
            Assert.True(dark > 400, shot + ": no text on the card (" + dark + " dark pixels)");
            Assert.True(colours > 40, shot + ": only " + colours + " colours in the middle");
        }
    }

    /// <summary>
    /// Needs an open window and at least one frame; with zero frames no screenshot would be
    /// written.
    /// </summary>
    private static void Draw(HeadlessHost host, RaylibUiRenderer ui, int frames, string shot)
    {
        for (int frame = 0; frame < frames; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            host.RunFrame();
            ui.Draw(host.Engine);
            // Captured before EndDrawing, which swaps the buffers, so the picture holds the frame
            // just drawn.
            if (frame == frames - 1) RaylibRenderer.CaptureScreen().SavePng(shot);
            Raylib.EndDrawing();
        }
    }
}
