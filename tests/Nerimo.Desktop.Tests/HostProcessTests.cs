/*
 * Runs the game executable to its end and checks what a caller sees from outside: exit code,
 * standard output, standard error and log files. Each test passes its flags and an environment to
 * GameProcess.Run and compares the result with texts taken from the game's own classes, so a
 * changed product name or version needs no change here. Tests that keep files use the temporary
 * _dir, which is new for each case and deleted afterwards.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Desktop.Tests;

/// <summary>The game executable without a window: headless runs, the missing-display and bad-flag exits.</summary>
public sealed class HostProcessTests : IDisposable
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
    private readonly string _dir = Directory.CreateTempSubdirectory("nerimo-host-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void HeadlessRunNeedsNoDisplayAndExitsCleanly()
    {
        var result = GameProcess.Run(new[] { "--headless", "--frames", "60", "--data-dir", _dir }, NoDisplay);

        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + "\n" + result.Output + result.Errors);
        Assert.DoesNotContain("[error]", result.Output + result.Errors);
        Assert.DoesNotContain("no display", result.Output + result.Errors);
        // The service's lists are details for debugging, not for every start's console.
        Assert.DoesNotContain("achievement.Identifier", result.Output);
        Assert.DoesNotContain("leaderboard.Identifier", result.Output);
    }

    [Fact]
    public void ABotRunThatSaysYesToARatingOpensNoBrowser()
    {
        // The bot accepts the second rating request; a headless run has nobody to show a page to.
        var result = GameProcess.Run(new[] { "--headless", "--autoplay", "--matches", "6", "--match-time", "1", "--seed", "3", "--data-dir", _dir }, NoDisplay);

        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + "\n" + result.Output + result.Errors);
        // Proves that the bot did accept a rating request. Without this line the two checks below
        // would also pass in a run where no request ever came up.
        Assert.Contains("Application: would open https://", result.Output);
        Assert.DoesNotContain("Application: opening", result.Output);
        Assert.DoesNotContain("xdg-open", result.Output + result.Errors);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4242")]
    public void WindowWithoutAUsableDisplaySaysSoInOneLineAndFails(string? display)
    {
        // A named display that does not answer must not crash the native window code.
        var env = new Dictionary<string, string?>(NoDisplay) { ["DISPLAY"] = display };
        // The environment is a copy, so the shared NoDisplay keeps its values for the other tests.
        // Null stands for no display at all, :4242 for a display that is named but does not
        // answer.
        var result = GameProcess.Run(new[] { "--frames", "5", "--data-dir", _dir }, env);

        Assert.Equal(2, result.ExitCode);
        // Trim removes only the outer whitespace, so a further line on standard error, such as one
        // from the window library, breaks the equality.
        Assert.Equal(Application.ProductName + ": " + DesktopHost.NoDisplayText, result.Errors.Trim());
    }

    [Fact]
    public void BadValueIsOneLineAndExitCode2()
    {
        var result = GameProcess.Run(new[] { "--headless", "--frames", "abc" }, NoDisplay);

        Assert.Equal(2, result.ExitCode);
        // Single fails on no line as well as on two; the one line must name both the flag and the
        // rejected value.
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--frames", line);
        Assert.Contains("abc", line);
    }

    [Fact]
    public void VersionAndHelpPrintAndExitZero()
    {
        var version = GameProcess.Run(new[] { "--version" }, NoDisplay);
        Assert.Equal(0, version.ExitCode);
        Assert.Equal(Application.ProductName + " " + new NerimoGame().Version, version.Output.Trim());
        // Three groups of digits are required: 1.2.3 passes, 1.2 and 1.2.3-beta do not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", new NerimoGame().Version);

        var help = GameProcess.Run(new[] { "--help" }, NoDisplay);
        Assert.Equal(0, help.ExitCode);
        // The game's flags come from its own list, so a new one must appear in the help without a
        // change here. The flags below are a fixed list.
        foreach (var flag in new NerimoGame().Flags) Assert.Contains(flag.Name, help.Output);
        foreach (var flag in new[] { "--headless", "--frames", "--seed", "--screenshot", "--data-dir", "--width", "--height", "--version" })
            Assert.Contains(flag, help.Output);
    }

    [Fact]
    public void EachRunWritesALogFileAndKeepsTheLastFew()
    {
        // Seven runs are more than the five files that may remain, so older logs have to be
        // dropped for the check to pass.
        for (int run = 0; run < 7; run++)
            Assert.Equal(0, GameProcess.Run(new[] { "--headless", "--frames", "2", "--data-dir", _dir }, NoDisplay).ExitCode);

        var logs = Path.Combine(_dir, "logs");
        var files = Directory.GetFiles(logs).Select(Path.GetFileName).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        // In ordinal order digits come before letters, so nerimo.1.log sorts ahead of nerimo.log,
        // the log without a number.
        Assert.Equal(new[] { "nerimo.1.log", "nerimo.2.log", "nerimo.3.log", "nerimo.4.log", "nerimo.log" }, files);
        Assert.Contains("Host: " + Application.ProductName, File.ReadAllText(Path.Combine(logs, "nerimo.log")));
    }
}
