using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Xunit;
using Xunit.Abstractions;

namespace Nerimo.Desktop.Tests;

/// <summary>
/// The real game executable in a real window, driven only from outside with X input (xdotool): start,
/// close the information panel, tap items, answer the quiz, back to the menu, quit. Positions come from
/// the game's --debug-positions file; the outcome is checked in the --report file and the exit screenshot.
/// </summary>
public sealed class OutsideDrivenMatchTests : IDisposable
{
    private const int MatchSeconds = 20;
    private readonly string _dir = Directory.CreateTempSubdirectory("nerimo-e2e-").FullName;
    private readonly ITestOutputHelper _output;
    private readonly StringBuilder _steps = new();
    private readonly StringBuilder _gameOutput = new();
    private Process? _game;
    private string _window = "";
    private DebugSnapshot _last = DebugSnapshot.Parse("");
    private int _lastScoreSeen = -1;

    public OutsideDrivenMatchTests(ITestOutputHelper output) => _output = output;

    private string PositionsFile => Path.Combine(_dir, "positions.txt");

    public void Dispose()
    {
        if (_game != null)
        {
            try { if (!_game.HasExited) { _game.Kill(entireProcessTree: true); _game.WaitForExit(5000); } }
            catch (InvalidOperationException) { }
            _game.Dispose();
        }
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void AWholeMatchPlayedThroughTheWindowWithRealClicks()
    {
        DisplayRequirement.Ensure();
        DisplayRequirement.Require(XdoTool.IsInstalled(), "xdotool is not installed (apt-get install xdotool)");
        var report = Path.Combine(_dir, "report.json");
        var shot = Path.Combine(_dir, "exit.png");
        var total = Stopwatch.StartNew();

        StartGame("--debug-positions", PositionsFile, "--match-time", MatchSeconds.ToString(), "--report", report,
            "--data-dir", Path.Combine(_dir, "data"), "--seed", "5", "--screenshot", shot,
            // A safety net: the game ends by itself if the test loses it (about 4 minutes at 60 fps).
            "--frames", "15000");

        var window = XdoTool.FindWindow("Nerimo", 30);
        Check(window != null, "no window named Nerimo appeared within 30 s");
        _window = window!;
        var g = XdoTool.Geometry(_window);
        Step("window " + _window + " at " + g.X + "," + g.Y + " size " + g.Width + "x" + g.Height);

        // Menu: start a match.
        WaitFor(s => s.State == "Menu" && s.HasButton("start"), 30, "the menu with its start button");
        ClickUntil("start", s => s.State != "Menu", 15, "the match to start");

        // The information panel holds the match; its close button unlocks after a few seconds.
        WaitFor(s => s.State == "Paused" && s.HasButton("resume"), 20, "the information panel's close button to unlock");
        ClickUntil("resume", s => s.State == "Running", 10, "the match to run after closing the information panel");

        // Tap items until a few were fished out (the score line counts them).
        int clicks = 0, firstScore = Math.Max(0, _last.PrimaryScore);
        var tapping = Stopwatch.StartNew();
        while (tapping.Elapsed.TotalSeconds < MatchSeconds + 5 && _last.PrimaryScore < firstScore + 3)
        {
            var s = Read();
            if (s.State != "Running") { if (s.State is "Quiz" or "GameOver") break; Thread.Sleep(100); continue; }
            var target = PickItem(s, g.Width, g.Height);
            if (target == null) { Thread.Sleep(100); continue; }
            XdoTool.Click(_window, target.Value.X, target.Value.Y);
            clicks++;
            Thread.Sleep(250);
        }
        Read();
        Step("clicked " + clicks + " items, primary score " + _last.PrimaryScore);
        Check(_last.PrimaryScore > 0, "no item was fished out after " + clicks + " clicks on items");

        // The quiz follows when the clock has run out.
        WaitFor(s => s.State == "Quiz" && s.HasButton("start"), MatchSeconds + 20, "the quiz with its start button");
        ClickUntil("start", s => s.State != "Quiz" || !s.HasButton("start"), 15, "the first question");
        int answered = 0;
        for (int question = 0; question < 10; question++)
        {
            WaitFor(s => s.HasButton("0") || s.HasButton("finish"), 15, "an answer button or the finish button");
            if (_last.HasButton("finish")) break;
            // The first answer place: right or wrong, the quiz goes on either way.
            ClickUntil("0", s => !s.HasButton("0"), 10, "the answer to be taken");
            answered++;
            WaitFor(s => s.HasButton("next") || s.HasButton("nextQuestion") || s.HasButton("finish"), 10, "the next button after an answer");
            if (_last.HasButton("finish")) break;
            string next = _last.HasButton("next") ? "next" : "nextQuestion";
            ClickUntil(next, s => !s.HasButton(next), 10, "the next question");
        }
        Step("answered " + answered + " questions");
        Check(answered > 0, "no question was answered");
        WaitFor(s => s.HasButton("finish"), 15, "the quiz's finish button");
        ClickUntil("finish", s => s.State != "Quiz", 15, "the results after the quiz");

        // Results: the menu button comes at the end of the counting sequence.
        WaitFor(s => s.State == "GameOver" && s.HasButton("menu"), 30, "the results' menu button");
        ClickUntil("menu", s => s.State == "Menu", 15, "the way back to the menu");

        WaitFor(s => s.State == "Menu" && s.HasButton("quit"), 15, "the menu's quit button");
        // Quitting asks first; the question's first button confirms.
        ClickUntil("quit", s => s.Dialog == "Spiel beenden?", 15, "the quit question");
        var quitQuestion = Read();
        Check(quitQuestion.DialogButtons.Count == 2, "the quit question has " + quitQuestion.DialogButtons.Count + " buttons");
        var (qx, qy) = quitQuestion.DialogButtons[0];
        XdoTool.Click(_window, qx, qy);
        Step("dialog '" + quitQuestion.Dialog + "': clicked its first button");
        Check(Game.WaitForExit(15000), "the game did not exit after quit");
        Game.WaitForExit();
        Step("game exited with " + Game.ExitCode + " after " + total.Elapsed.TotalSeconds.ToString("F0") + " s");
        Check(Game.ExitCode == 0, "exit code " + Game.ExitCode);

        // The report holds the road in order and the score from the clicks.
        Check(File.Exists(report), "no report written");
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        var states = json["states"]!.AsArray().Select(n => (string?)n).ToList();
        Step("states " + string.Join(",", states));
        int at = 0;
        foreach (var expected in new[] { "Menu", "Running", "Paused", "Running", "Quiz", "GameOver", "Menu" })
        {
            int found = states.IndexOf(expected, at);
            Check(found >= 0, "state " + expected + " missing after position " + at + " in " + string.Join(",", states));
            at = found + 1;
        }
        var match = json["matches"]!.AsArray().Single()!;
        Check((int)match["PrimaryScore"]! > 0, "the report's primary score is " + match["PrimaryScore"]);
        Check((int)match["PrimaryScore"]! == _lastScoreSeen, "report score " + match["PrimaryScore"] + " differs from the last one seen in the game " + _lastScoreSeen);
        int hits = match["Hit"]!.AsObject().Sum(kv => (int)kv.Value!);
        Check(hits > 0, "the report counts no hit items");
        Step("rating request shown: " + match["RatingRequestShown"]);
        Check((int)match["QuizScore"]! >= 0 && (int)match["QuizScore"]! <= answered, "quiz score " + match["QuizScore"] + " for " + answered + " answers");

        // The exit screenshot shows the drawn menu, not a blank frame.
        var (w, h, rgb) = PngFile.Read(shot);
        Check((w, h) == (g.Width, g.Height), "screenshot " + w + "x" + h);
        var colours = new HashSet<int>();
        for (int i = 0; i < rgb.Length; i += 3) colours.Add((rgb[i] << 16) | (rgb[i + 1] << 8) | rgb[i + 2]);
        Check(colours.Count >= 50, "the exit screenshot has only " + colours.Count + " colours");
        _output.WriteLine(_steps.ToString());
    }

    // ---------------------------------------------------------------- driving

    private void StartGame(params string[] args)
    {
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
        _game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_gameOutput) _gameOutput.AppendLine(e.Data); };
        _game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_gameOutput) _gameOutput.AppendLine(e.Data); };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
        Step("started: dotnet nerimo.dll " + string.Join(' ', args));
    }

    private DebugSnapshot Read()
    {
        try
        {
            if (File.Exists(PositionsFile)) _last = DebugSnapshot.Parse(File.ReadAllText(PositionsFile));
            // The match record (and its score line) is gone once the game is back in the menu.
            if (_last.PrimaryScore >= 0) _lastScoreSeen = _last.PrimaryScore;
        }
        catch (IOException) { }
        return _last;
    }

    private void WaitFor(Func<DebugSnapshot, bool> condition, int seconds, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition(Read())) { Step("saw " + what + " after " + clock.Elapsed.TotalSeconds.ToString("F1") + " s"); return; }
            Check(!Game.HasExited, "the game exited while waiting for " + what);
            if (!DismissDialog(_last)) Thread.Sleep(100);
        }
        Check(false, "waited " + seconds + " s for " + what);
    }

    /// <summary>Clicks the button with the command until the condition holds (a click on a fading cover is lost).</summary>
    private void ClickUntil(string command, Func<DebugSnapshot, bool> done, int seconds, string what, bool exitEnds = false)
    {
        var clock = Stopwatch.StartNew();
        int clicks = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var s = Read();
            if (done(s)) { Step("clicked " + command + " x" + clicks + ": " + what); return; }
            if (Game.HasExited) { Check(exitEnds, "the game exited while clicking " + command); return; }
            if (DismissDialog(s)) continue;
            if (s.HasButton(command))
            {
                var (x, y) = s.Button(command);
                XdoTool.Click(_window, x, y);
                clicks++;
                // Give the click a few frames and the file a rewrite before looking again.
                for (int i = 0; i < 12 && !done(Read()) && !Game.HasExited; i++) Thread.Sleep(100);
            }
            else Thread.Sleep(100);
        }
        Check(done(Read()), "clicked " + command + " " + clicks + " times in " + seconds + " s but never saw " + what);
    }

    /// <summary>
    /// A dialog on show (the rating request after a match) takes every click: answer it with its last
    /// button, the refusal of a question or the only button of a message.
    /// </summary>
    private bool DismissDialog(DebugSnapshot s)
    {
        if (s.Dialog == null || s.DialogButtons.Count == 0) return false;
        var (x, y) = s.DialogButtons[^1];
        Step("dialog '" + s.Dialog + "': clicked its last button");
        XdoTool.Click(_window, x, y);
        for (int i = 0; i < 10 && Read().Dialog != null; i++) Thread.Sleep(100);
        return true;
    }

    /// <summary>An item (never a fish) away from the edges and the score bar, nearest the middle.</summary>
    private static (int X, int Y)? PickItem(DebugSnapshot s, int width, int height)
    {
        (int X, int Y)? best = null;
        double bestDistance = double.MaxValue;
        foreach (var p in s.Items)
        {
            if (p.X < 40 || p.X > width - 40 || p.Y < height * 0.2 || p.Y > height - 40) continue;
            bool nearFish = false;
            foreach (var f in s.Fish) if (Math.Abs(f.X - p.X) < 50 && Math.Abs(f.Y - p.Y) < 50) nearFish = true;
            if (nearFish) continue;
            double d = Math.Abs(p.X - width / 2.0) + Math.Abs(p.Y - height / 2.0);
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
        return best;
    }

    private Process Game => _game ?? throw new InvalidOperationException("the game was not started");

    private void Step(string line) => _steps.AppendLine(line);

    private void Check(bool condition, string message)
    {
        if (condition) return;
        string output;
        lock (_gameOutput) output = _gameOutput.ToString();
        if (output.Length > 4000) output = "..." + output[^4000..];
        Assert.Fail(message + "\n--- steps\n" + _steps + "--- last debug file\n" + _last.Text + "--- game output (end)\n" + output);
    }
}
