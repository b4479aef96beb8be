/*
 * Checks quick clicks at two levels. The theory feeds hand-written frames to a QuickClickKeeper
 * and counts the clicks it gives, without any window. The skippable test starts the real game,
 * clicks its start button with xdotool and learns from the --debug-positions file whether the menu
 * was left. That file is the only way back from the game, so WaitFor polls it until a condition
 * holds or time runs out.
 */
using System.Diagnostics;
using Xunit;

namespace Nerimo.Desktop.Tests;

/// <summary>A press and release that reach the window between two of its polls still make a click.</summary>
public sealed class QuickClickTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nerimo-click-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // One frame per row: raw presses, raw releases, what the poll saw (press edge, release edge, held), pointer in the window.
    public static TheoryData<string, (int P, int R, bool Press, bool Release, bool Down, bool In)[], int> Frames => new()
    {
        { "press and release between two polls", new[] { (1, 1, false, false, false, true) }, 1 },
        { "the release read a frame after the press", new[] { (1, 0, false, false, false, true), (0, 1, false, false, false, true) }, 1 },
        { "a press the poll saw", new[] { (1, 0, true, false, true, true), (0, 1, false, true, false, true) }, 0 },
        { "the poll sees the press a frame late", new[] { (1, 0, false, false, false, true), (0, 0, true, false, true, true), (0, 1, false, true, false, true) }, 0 },
        { "raw events read after the poll's own", new[] { (0, 0, true, false, true, true), (1, 0, false, false, true, true), (0, 0, false, true, false, true), (0, 1, false, false, false, true) }, 0 },
        { "a click outside the window", new[] { (1, 1, false, false, false, false) }, 0 },
        { "two quick clicks in two frames", new[] { (1, 1, false, false, false, true), (1, 1, false, false, false, true) }, 2 },
        { "a lone release", new[] { (0, 1, false, false, false, true), (1, 0, false, false, false, true) }, 0 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void KeeperOwesAClickOnlyForAPressThePollLost(string what, (int P, int R, bool Press, bool Release, bool Down, bool In)[] frames, int clicks)
    {
        // One keeper takes all frames of a case in order, because a press and its release may fall
        // in different frames. In "the release read a frame after the press" neither frame alone
        // is a whole click, yet the total must be 1. In "a press the poll saw" the total must be
        // 0, or the click would count twice.
        var keeper = new QuickClickKeeper(3);
        int given = 0;
        foreach (var f in frames)
            if (keeper.Step(0, f.P, f.R, f.Press, f.Release, f.Down, f.In)) given++;
        Assert.True(clicks == given, what + ": " + given + " clicks");
    }

    [SkippableFact]
    public void APlainXdotoolClickPressesTheMenuButton()
    {
        DisplayRequirement.Ensure();
        DisplayRequirement.Require(XdoTool.IsInstalled(), "xdotool is not installed (apt-get install xdotool)");
        var positions = Path.Combine(_dir, "positions.txt");
        // The frame limit ends the game by itself, after about 50 s at 60 frames per second.
        using var game = GameProcess.Running.Start(new[] { "--debug-positions", positions, "--data-dir", Path.Combine(_dir, "data"), "--frames", "3000" });
        var window = XdoTool.FindWindow("Nerimo", 30);
        Assert.True(window != null, "no window named Nerimo appeared within 30 s\n" + game.Output);

        var menu = WaitFor(positions, s => s.State == "Menu" && s.HasButton("start"), 30);
        Assert.True(menu != null, "the menu's start button never showed\n" + game.Output);
        var (x, y) = menu!.Button("start");
        // xdotool's click sends press and release back to back: both land inside one frame.
        string seen = "";
        // Leaving the menu within 2 s of a click passes the test. Otherwise the file's text is
        // kept for the failure message and the click is repeated, up to four times.
        for (int attempt = 0; attempt < 4; attempt++)
        {
            // One xdotool call does it all: the pointer moves, rests for 0.3 s, then clicks, so
            // the game has frames in which to notice the new position before the press.
            var move = XdoTool.Run(10, "mousemove", "--window", window!, x.ToString(), y.ToString(), "sleep", "0.3", "click", "1");
            Assert.True(move.ExitCode == 0, move.Output);
            var after = WaitFor(positions, s => s.State != "Menu", 2);
            if (after != null) return;
            seen = File.Exists(positions) ? File.ReadAllText(positions) : "";
        }
        Assert.Fail("four plain clicks on the start button did nothing; last positions:\n" + seen + "\n" + game.Output);
    }

    /// <summary>
    /// Returns the first snapshot that meets the condition, or null when time runs out. Null is not
    /// a failure in itself: the caller fails on it for the menu but tries again after a click.
    /// </summary>
    private static DebugSnapshot? WaitFor(string positions, Func<DebugSnapshot, bool> condition, int seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            // The game may be rewriting the file at this moment; a failed read counts as nothing
            // seen yet, and the next round reads again.
            try
            {
                if (File.Exists(positions))
                {
                    var s = DebugSnapshot.Parse(File.ReadAllText(positions));
                    if (condition(s)) return s;
                }
            }
            catch (IOException) { }
            Thread.Sleep(100);
        }
        return null;
    }
}
