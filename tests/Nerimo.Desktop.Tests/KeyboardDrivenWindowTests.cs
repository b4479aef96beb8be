/*
 * Plays the game in a real window by sending keys through xdotool and reading back what happened
 * from a text file the game keeps rewriting. StartGame launches the process, finds its window and
 * stores it in _window; after that Key presses, and WaitFor, ReturnUntil and TabTo watch snapshots
 * until the wanted state shows. Read stores the newest snapshot in _last, which the tests use
 * right after a wait. Since the game runs at its own pace, steps wait for a condition with a time
 * limit, and a failed Check reports the steps so far, the last snapshot and the game's output.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Xunit;
using Xunit.Abstractions;

namespace Nerimo.Desktop.Tests;

/// <summary>
/// The real window driven from outside with key presses only (xdotool, no pointer), and the window's
/// desktop manners: fullscreen on F11, the placement kept across a restart, a pause when it loses the focus.
/// Positions and the focus come from the game's --debug-positions file.
/// </summary>
public sealed class KeyboardDrivenWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nerimo-keys-").FullName;
    private readonly ITestOutputHelper _output;
    private readonly StringBuilder _steps = new();
    /// <summary>
    /// Filled by the output handlers, which run on other threads, so reading and appending both
    /// take a lock on this object.
    /// </summary>
    private readonly StringBuilder _gameOutput = new();
    /// <summary>
    /// Each process a test starts goes in here, including a second run of the game, so that Dispose
    /// can end it even when the test fails halfway.
    /// </summary>
    private readonly List<Process> _processes = new();
    private Process? _game;
    /// <summary>
    /// The latest snapshot that could be read. It starts as a parsed empty text rather than null,
    /// so it can be used before the game has written its file.
    /// </summary>
    private DebugSnapshot _last = DebugSnapshot.Parse("");

    public KeyboardDrivenWindowTests(ITestOutputHelper output) => _output = output;

    private string PositionsFile => Path.Combine(_dir, "positions.txt");
    private string DataDir => Path.Combine(_dir, "data");

    public void Dispose()
    {
        // The processes end before the folder goes, because a running game could still be writing
        // into it.
        foreach (var p in _processes)
        {
            try { if (!p.HasExited) { p.Kill(entireProcessTree: true); p.WaitForExit(5000); } }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void AWholeRoadByKeysAlone()
    {
        Require();
        var report = Path.Combine(_dir, "report.json");
        var window = StartGame("--debug-positions", PositionsFile, "--match-time", "60", "--report", report,
            "--data-dir", DataDir, "--seed", "5", "--frames", "20000");

        // Menu -> options: a slider changes with Right, Escape leads back.
        WaitFor(s => s.State == "Menu" && s.HasButton("start"), 30, "the menu");
        TabTo("showOptions");
        ReturnUntil(s => !s.HasButton("start"), "the options page");
        float? before = null;
        // Tabs through the page until the focused control reports a value, which is how a slider
        // is told from a button. The limit of 20 presses ends the search on a page without one.
        for (int i = 0; i < 20 && before == null; i++)
        {
            Key("Tab");
            before = Fresh().FocusValue;
        }
        Check(before != null, "Tab never reached a slider on the options page");
        string slider = _last.Focus!;
        // From 0.9 up the slider is pushed down, so that one near its upper end still has room to
        // move: 0.95 gets Left, 0.5 gets Right. The wait below accepts a change in either
        // direction.
        Key(before >= 0.9f ? "Left" : "Right");
        WaitFor(s => s.Focus == slider && s.FocusValue != null && s.FocusValue != before, 5, "the slider " + slider + " to move from " + before);
        Key("Escape");
        WaitFor(s => s.State == "Menu" && s.HasButton("start"), 10, "the menu again");

        // Start; the information panel's button takes the focus once it unlocks.
        TabTo("start");
        ReturnUntil(s => s.State != "Menu", "the match to start");
        WaitFor(s => s.State == "Paused" && s.HasButton("resume") && s.Focus == "resume", 20, "the information panel's button unlocked and focused");
        ReturnUntil(s => s.State == "Running" && s.Cursor != null, "the running match with the sea cursor");

        // Steer the cursor onto items with the arrows and tap with Space.
        int startScore = Math.Max(0, _last.PrimaryScore), taps = 0, hitsSeen = 0, lastScore = startScore;
        var clock = Stopwatch.StartNew();
        // Each pass reads the positions, then either taps or makes one push towards the nearest
        // item. Items and cursor are looked up anew each time, so a push that misses is corrected
        // by the next. The loop ends with the match, or after 90 seconds.
        while (clock.Elapsed.TotalSeconds < 90)
        {
            var s = Read();
            if (s.State is "Quiz" or "GameOver") break;
            if (s.State != "Running" || s.Cursor == null) { Thread.Sleep(100); continue; }
            if (s.PrimaryScore > lastScore) { hitsSeen++; lastScore = s.PrimaryScore; }
            var target = Nearest(s.Items, s.Cursor.Value);
            if (target == null) { Thread.Sleep(100); continue; }
            int dx = target.Value.X - s.Cursor.Value.X, dy = target.Value.Y - s.Cursor.Value.Y;
            // Within 34 pixels on both axes the cursor counts as being on the item.
            if (Math.Abs(dx) <= 34 && Math.Abs(dy) <= 34)
            {
                Key("space");
                taps++;
                Fresh();
                continue;
            }
            // A push towards the item, both arrows at once when it lies diagonally; the ramp keeps short pushes slow and precise.
            var keys = new List<string>();
            // An axis gets its arrow only beyond 24 pixels, so an offset of 20 across and 50 down
            // pushes Down alone. This point is reached only when one axis is more than 34 off, so
            // the list is never empty.
            if (Math.Abs(dx) > 24) keys.Add(dx > 0 ? "Right" : "Left");
            if (Math.Abs(dy) > 24) keys.Add(dy > 0 ? "Down" : "Up");
            XdoTool.Focus(_window);
            // Only half the distance is asked for, so the cursor closes in over several pushes
            // instead of overshooting. With 300 across and 400 down the distance is 500, and the
            // push is worked out for 250.
            XdoTool.Keys(keys.ToArray(), PushFor(Math.Sqrt(dx * (double)dx + dy * (double)dy) * 0.5, 720));
            Step("push " + string.Join('+', keys));
            Fresh();
        }
        Step("taps " + taps + ", score rose " + hitsSeen + " times to " + lastScore);

        // The quiz by number keys.
        WaitFor(s => s.State == "Quiz" && s.Focus == "start", 45, "the quiz with its start button focused");
        ReturnUntil(s => s.Focus != "start", "the first question");
        int answered = 0;
        // Answers with the keys 1, 2, 3, 1 and so on, whether right or wrong, until the finish
        // button shows. WaitFor leaves the matching snapshot in _last, so the checks after it see
        // the same state that ended the wait.
        for (int q = 0; q < 10; q++)
        {
            WaitFor(s => s.HasButton("0") || s.HasButton("finish"), 15, "an answer or the finish button");
            if (_last.HasButton("finish")) break;
            Thread.Sleep(400); // the answer buttons take presses after their guard
            Key(((q % 3) + 1).ToString());
            WaitFor(s => s.Focus == "next" || s.HasButton("finish"), 10, "the next button focused after an answer");
            answered++;
            if (_last.HasButton("finish")) break;
            ReturnUntil(s => s.Focus != "next", "the next question");
        }
        Check(answered > 0, "no question was answered");
        WaitFor(s => s.Focus == "finish", 15, "the finish button focused");
        ReturnUntil(s => s.State != "Quiz", "the results");
        WaitFor(s => s.State == "GameOver" && s.Focus == "menu", 40, "the results with the menu button focused");
        ReturnUntil(s => s.State == "Menu", "the menu after the results");

        // The report is read only after the game has exited, and ExitCode cannot be read before
        // that.
        QuitByKeys();
        Check(_game!.ExitCode == 0, "exit code " + _game.ExitCode);

        var json = JsonNode.Parse(File.ReadAllText(report))!;
        var states = json["states"]!.AsArray().Select(n => (string?)n).ToList();
        // Looks for the states in this order but allows others in between. Each search starts
        // after the previous find, so the second Running must be a later entry than the first:
        // found at 1, the next search begins at 2.
        int at = 0;
        foreach (var expected in new[] { "Menu", "Running", "Paused", "Running", "Quiz", "GameOver", "Menu" })
        {
            int found = states.IndexOf(expected, at);
            Check(found >= 0, "state " + expected + " missing after " + at + " in " + string.Join(",", states));
            at = found + 1;
        }
        // Single also checks that exactly one match was played.
        var match = json["matches"]!.AsArray().Single()!;
        int hits = match["Hit"]!.AsObject().Sum(kv => (int)kv.Value!);
        Step("report: " + hits + " items hit, primary score " + match["PrimaryScore"]);
        Check(hits >= 5, "the report counts " + hits + " hit items");
        _output.WriteLine(_steps.ToString());
    }

    [SkippableFact]
    public void F11GoesFullscreenAndARestartKeepsTheWindowWhereItWasLeft()
    {
        Require();
        var window = StartGame("--debug-positions", PositionsFile, "--data-dir", DataDir, "--width", "800", "--height", "600", "--frames", "6000");
        WaitFor(s => s.State == "Menu", 30, "the menu");
        // Measured before F11, as the size the window has to reach.
        var screen = ScreenSize();
        Key("F11");
        WaitForGeometry(window, g => g.Width == screen.Width && g.Height == screen.Height, "the window to fill the screen " + screen);
        Key("F11");
        WaitForGeometry(window, g => g.Width == 800 && g.Height == 600, "the window back at 800x600");

        XdoTool.Run(10, "windowsize", window, "900", "640");
        XdoTool.Run(10, "windowmove", window, "120", "60");
        WaitForGeometry(window, g => g.Width == 900 && g.Height == 640, "the window resized to 900x640");
        // The wait above checks the size but not the position, so this pause gives the move time
        // to arrive before the game quits and its placement is kept.
        Thread.Sleep(500);
        QuitByKeys();

        // Without size flags the second start comes back at the same size and place.
        window = StartGame("--debug-positions", PositionsFile, "--data-dir", DataDir, "--frames", "6000");
        WaitFor(s => s.State == "Menu", 30, "the menu of the second start");
        var g2 = WaitForGeometry(window, g => g.Width == 900 && g.Height == 640, "the second start at 900x640");
        // Two pixels of difference are allowed on each axis.
        Check(Math.Abs(g2.X - 120) <= 2 && Math.Abs(g2.Y - 60) <= 2, "the second start is at " + g2.X + "," + g2.Y + ", not 120,60");
        _output.WriteLine(_steps.ToString());
    }

    [SkippableFact]
    public void ASecondWindowTakingTheFocusPausesTheMatch()
    {
        Require();
        DisplayRequirement.Require(File.Exists("/usr/bin/xmessage"), "xmessage is not installed (apt-get install x11-utils)");
        var window = StartGame("--debug-positions", PositionsFile, "--data-dir", DataDir, "--autostart", "--match-time", "60", "--frames", "8000");
        WaitFor(s => s.State == "Paused", 30, "the information panel");
        Key("Tab");
        WaitFor(s => s.State == "Paused" && s.Focus == "resume", 30, "the information panel's button unlocked and focused");
        Key("Return");
        // The information panel also shows as Paused, so the match must be seen running first;
        // otherwise the wait for the pause below would succeed at once.
        WaitFor(s => s.State == "Running", 10, "the running match");

        var other = Process.Start(new ProcessStartInfo("xmessage", "-name nerimo-other -geometry 200x80+0+0 other") { UseShellExecute = false })!;
        _processes.Add(other);
        var otherWindow = XdoTool.FindWindow("nerimo-other", 15) ?? XdoTool.FindWindow("xmessage", 5);
        Check(otherWindow != null, "the second window did not appear");
        // Key would give the focus back to the game, so the test itself presses nothing from here
        // on.
        XdoTool.Focus(otherWindow!);
        WaitFor(s => s.State == "Paused", 10, "the match to pause once the other window has the focus");
        var left = _last.RemainingTime;
        Thread.Sleep(1000);
        // A clock still running would lose about a second during the sleep, well over the 0.2
        // allowed.
        Check(Math.Abs(Read().RemainingTime - left) < 0.2f, "the clock ran on while paused: " + left + " -> " + _last.RemainingTime);
        _output.WriteLine(_steps.ToString());
    }

    // ---------------------------------------------------------------- driving

    private static void Require()
    {
        DisplayRequirement.Ensure();
        DisplayRequirement.Require(XdoTool.IsInstalled(), "xdotool is not installed (apt-get install xdotool)");
    }

    /// <summary>
    /// Starts the game and returns its window once xdotool has found and focused it. An earlier
    /// game still running is killed first, so only one writes the positions file.
    /// </summary>
    private string StartGame(params string[] args)
    {
        if (_game != null && !_game.HasExited) _game.Kill(entireProcessTree: true);
        // Removes what an earlier run wrote, along with the snapshot in memory; otherwise a wait
        // for the menu could be met by the old run's last state.
        File.Delete(PositionsFile);
        _last = DebugSnapshot.Parse("");
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(GameProcess.GameDll),
        };
        start.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        _game = Process.Start(start)!;
        _processes.Add(_game);
        _game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_gameOutput) _gameOutput.AppendLine(e.Data); };
        _game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_gameOutput) _gameOutput.AppendLine(e.Data); };
        // Both streams have to be read all the time, or a full pipe would block the game.
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
        Step("started: nerimo " + string.Join(' ', args));
        var window = XdoTool.FindWindow("Nerimo", 30);
        Check(window != null, "no window named Nerimo appeared within 30 s");
        // Keys go to the window with the focus; the pointer is never touched.
        XdoTool.Focus(window!);
        _window = window!;
        return window!;
    }

    private string _window = "";
    /// <summary>
    /// WaitFor compares dialog titles with this text: a dialog with this title stays open, while
    /// one with another title is closed with Escape.
    /// </summary>
    private const string QuitTitle = "Spiel beenden?";

    /// <summary>
    /// Focuses the game before each press, since the key goes to whichever window has the focus.
    /// </summary>
    private void Key(string key, double hold = 0.06)
    {
        XdoTool.Focus(_window);
        XdoTool.Key(key, hold);
        Step("key " + key + (hold != 0.06 ? " for " + hold.ToString("0.00") + " s" : ""));
    }

    // A button ignores presses for a moment after it appears (as it does clicks): press again until it took one.
    private void ReturnUntil(Func<DebugSnapshot, bool> done, string what)
    {
        // Up to twelve presses, each followed by at least one fresh snapshot. The condition is
        // tested only after a press, so one Return goes out even if it already holds.
        for (int i = 0; i < 12; i++)
        {
            Key("Return");
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < 1.5)
            {
                if (done(Fresh())) { Step("saw " + what); return; }
                Check(!_game!.HasExited, "the game exited while waiting for " + what);
            }
        }
        Check(false, "Return never led to " + what);
    }

    private void TabTo(string command)
    {
        for (int i = 0; i < 30; i++)
        {
            // Needs a snapshot newer than the last Tab. An old one would still show the previous
            // focus, and the extra Tab would move past the button.
            if (Fresh().Focus == command) return;
            Key("Tab");
        }
        Check(Read().Focus == command, "Tab never reached " + command);
    }

    private void QuitByKeys()
    {
        // A rating request may come up in the menu first; WaitFor refuses it with Escape.
        WaitFor(s => s.State == "Menu" && (s.Dialog == null || s.Dialog == QuitTitle), 10, "the menu without a dialog");
        Thread.Sleep(500);
        // Escape brings up the question, so it is not pressed when the question is already open.
        if (Fresh().Dialog != QuitTitle) Key("Escape");
        WaitFor(s => s.Dialog == QuitTitle, 10, "the quit question");
        Thread.Sleep(300);
        Key("Return");
        Check(_game!.WaitForExit(15000), "the game did not exit after the quit question");
        // The overload with a time limit can return before the redirected output has been handled;
        // this one waits for that too, so _gameOutput is complete.
        _game.WaitForExit();
    }

    private static (int Width, int Height) ScreenSize()
    {
        // The output is width and height with a space between them, for example 1280 720.
        var r = XdoTool.Run(10, "getdisplaygeometry");
        var f = r.Output.Trim().Split(' ');
        return (int.Parse(f[0]), int.Parse(f[1]));
    }

    /// <summary>
    /// Measures before it waits, so a window that already fits returns at once. Otherwise it polls
    /// for up to ten seconds and fails with the last geometry seen.
    /// </summary>
    private (int X, int Y, int Width, int Height) WaitForGeometry(string window, Func<(int X, int Y, int Width, int Height), bool> ok, string what)
    {
        var clock = Stopwatch.StartNew();
        var g = XdoTool.Geometry(window);
        while (clock.Elapsed.TotalSeconds < 10 && !ok(g))
        {
            Thread.Sleep(100);
            g = XdoTool.Geometry(window);
        }
        Step("geometry " + g);
        Check(ok(g), "waited for " + what + ", the window is " + g);
        return g;
    }

    // Seconds to hold an arrow to cover a distance: the cursor starts at 0.35 screen heights per
    // second and reaches 2 after 0.3 s (a little short of it, since the file shows the past).
    private static double PushFor(double pixels, int screenHeight)
    {
        // Adds up the path in steps of 5 ms until it is long enough. At a height of 720 the speed
        // rises from 252 to 1440 pixels per second, and 250 pixels take about 0.3 s. The sum stops
        // at about 0.6 s, so a far item needs several pushes.
        double h = screenHeight, t = 0, covered = 0;
        while (covered < pixels && t < 0.6)
        {
            t += 0.005;
            double ramp = Math.Min(1, t / 0.3);
            covered += (0.35 + (2.0 - 0.35) * ramp) * h * 0.005;
        }
        // Even a tiny distance gives a hold of 20 ms.
        return Math.Max(0.02, t);
    }

    /// <summary>
    /// Returns null when there are no items; of two equally near ones the first in the list wins.
    /// </summary>
    private static (int X, int Y)? Nearest(List<(int X, int Y)> items, (int X, int Y) from)
    {
        (int X, int Y)? best = null;
        double bestDistance = double.MaxValue;
        foreach (var p in items)
        {
            // Adds the two axis distances instead of taking the straight line. From 100,100 an
            // item at 130,130 is 60 away and one at 150,100 only 50, so the second is chosen.
            double d = Math.Abs(p.X - from.X) + Math.Abs(p.Y - from.Y);
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
        return best;
    }

    // The file is rewritten every few frames; a software-drawn window runs slowly, so after a key
    // wait for two rewrites to be sure the file shows what the key did.
    private DebugSnapshot Fresh()
    {
        for (int rewrites = 0; rewrites < 2; rewrites++)
        {
            // A missing file counts as the default time, so its creation is noticed as a rewrite.
            // Each wait gives up after two seconds, and a stalled game then yields the last
            // snapshot instead of an error.
            var before = File.Exists(PositionsFile) ? File.GetLastWriteTimeUtc(PositionsFile) : default;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < 2 && (File.Exists(PositionsFile) ? File.GetLastWriteTimeUtc(PositionsFile) : default) == before)
                Thread.Sleep(20);
        }
        return Read();
    }

    /// <summary>
    /// Keeps the previous snapshot when the file is missing or cannot be read at that moment, so
    /// callers always get one.
    /// </summary>
    private DebugSnapshot Read()
    {
        try { if (File.Exists(PositionsFile)) _last = DebugSnapshot.Parse(File.ReadAllText(PositionsFile)); }
        catch (IOException) { }
        return _last;
    }

    /// <summary>
    /// Tests the condition before looking at the process or a dialog, so a caller can wait for a
    /// dialog itself. It uses Read, not Fresh: a condition that already held before the last key
    /// can be met by an old snapshot.
    /// </summary>
    private void WaitFor(Func<DebugSnapshot, bool> condition, int seconds, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition(Read())) { Step("saw " + what + " after " + clock.Elapsed.TotalSeconds.ToString("F1") + " s"); return; }
            Check(!_game!.HasExited, "the game exited while waiting for " + what);
            // A dialog not waited for (the rating request after a match): Escape says no.
            if (_last.Dialog != null && _last.Dialog != QuitTitle) { Key("Escape"); Thread.Sleep(400); continue; }
            Thread.Sleep(100);
        }
        Check(false, "waited " + seconds + " s for " + what);
    }

    private void Step(string line) => _steps.AppendLine(line);

    /// <summary>
    /// Fails with everything needed to follow a run nobody watched. The game's output is copied
    /// under its lock, as the handlers may still be appending, and cut to its last 4000 characters.
    /// </summary>
    private void Check(bool condition, string message)
    {
        if (condition) return;
        string output;
        lock (_gameOutput) output = _gameOutput.ToString();
        if (output.Length > 4000) output = "..." + output[^4000..];
        Assert.Fail(message + "\n--- steps\n" + _steps + "--- last debug file\n" + _last.Text + "--- game output (end)\n" + output);
    }
}
