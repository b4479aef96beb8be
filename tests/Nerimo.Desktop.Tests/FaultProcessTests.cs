/*
 * Starts the game as a child process under conditions a test inside one process cannot produce,
 * then judges it by its exit code, its console output and the files it leaves. The cases use
 * GameProcess.Run and look at the finished result, except the signal case, which keeps hold of a
 * running game so it can interrupt it. Data folders lie under the temporary _dir and are prepared
 * before the start, because the outcome depends on what the game finds there: a held lock, old
 * settings, pipes or a plain file.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.Json.Nodes;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Desktop.Tests;

/// <summary>The real executable under faults only a separate process shows: signals, a held data folder, odd paths.</summary>
[SupportedOSPlatform("linux")]
public sealed class FaultProcessTests : IDisposable
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
    /// <summary>
    /// xUnit makes a new instance for each case, so each one begins with an empty folder and no
    /// settings or lock carry over.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("nerimo-faults-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed is left behind rather than failing a test that has
        // already finished.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs the system's kill command, for example kill -TERM 4321. A non-zero exit code means the
    /// signal was not sent, and the test stops here instead of waiting for a game that was never
    /// told to quit.
    /// </summary>
    private static void Signal(int pid, string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + name, pid.ToString() }, UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>
    /// The run is given 1000 matches so that it is still going when the signal arrives. The exit
    /// then has to come from the signal, and both files have to be written on the way out.
    /// </summary>
    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void AQuitSignalEndsTheRunWithTheSettingsAndTheReportWritten(string signal)
    {
        var report = Path.Combine(_dir, "report.json");
        using var game = GameProcess.Running.Start(new[]
        {
            "--headless", "--autoplay", "--matches", "1000", "--match-time", "600", "--seed", "3",
            "--data-dir", _dir, "--report", report,
        }, NoDisplay);
        Assert.True(game.WaitForOutput("Player is signed in", 60), "the game did not get going:\n" + game.Output);
        // Leaves time for frames to pass after the sign-in, since the report must count more than
        // zero.
        Thread.Sleep(500);
        Signal(game.Id, signal);
        var result = game.Wait(60);

        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + "\n" + result.Output + result.Errors);
        Assert.Contains("SIG" + signal + " received; quitting", result.Output);
        Assert.True(JsonNode.Parse(File.ReadAllText(report))!["frames"]!.GetValue<int>() > 0);
        Assert.StartsWith("local-", JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, SettingsStore.FileName)))!["strings"]!["PlayerId"]!.GetValue<string>());
    }

    /// <summary>
    /// The test process plays the first instance: it holds the folder's lock while the child runs.
    /// The marker settings reveal a write, as the file must read exactly the same afterwards.
    /// </summary>
    [Fact]
    public void ASecondInstanceOnTheSameDataFolderSaysSoOnceAndWritesNothing()
    {
        var settings = Path.Combine(_dir, SettingsStore.FileName);
        File.WriteAllText(settings, "{\"ints\":{\"marker\":1}}");
        // Without the lock the child would be an ordinary first instance, so failing to get it
        // throws instead of testing the wrong case.
        using (DataFolderLock.TryAcquire(_dir, out _) ?? throw new InvalidOperationException("no lock"))
        {
            var result = GameProcess.Run(new[] { "--headless", "--frames", "90", "--data-dir", _dir }, NoDisplay);

            Assert.Equal(0, result.ExitCode);
            var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(Application.ProductName + ": " + DesktopHost.SecondInstanceText(_dir), line);
        }
        Assert.Equal("{\"ints\":{\"marker\":1}}", File.ReadAllText(settings));
        // Directory listings come in no guaranteed order, so the names are sorted; the expected
        // array has to be in that same order.
        Assert.Equal(new[] { DataFolderLock.FileName, SettingsStore.FileName }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [SkippableTheory]
    [InlineData("de_DE.UTF-8", "Schon geöffnet")]
    [InlineData("en_US.UTF-8", "Already open")]
    public void ASecondInstanceInTheWindowShowsADialogInTheGamesLanguage(string lang, string title)
    {
        DisplayRequirement.Ensure();
        // The positions file stays outside the locked folder, so the last check can demand that
        // the folder holds the lock file and nothing else.
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        var positions = Path.Combine(_dir, "positions.txt");
        // These three variables take precedence over LANG for messages. Left in place, the
        // machine's own settings could decide the dialog's language.
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = null, ["LC_ALL"] = null, ["LC_MESSAGES"] = null, ["LANG"] = lang };
        using (DataFolderLock.TryAcquire(data, out _) ?? throw new InvalidOperationException("no lock"))
        {
            var result = GameProcess.Run(new[] { "--frames", "90", "--data-dir", data, "--debug-positions", positions }, env);
            Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + "\n" + result.Output + result.Errors);
        }
        // The newline makes the title match up to the end of its line.
        Assert.Contains("dialog " + title + "\n", File.ReadAllText(positions));
        Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }

    [Fact]
    public void WithoutASecondInstanceTheSameRunDoesWrite()
    {
        // The other half of the test above: the run it starts would have written both files.
        var settings = Path.Combine(_dir, SettingsStore.FileName);
        File.WriteAllText(settings, "{\"ints\":{\"marker\":1}}");
        var result = GameProcess.Run(new[] { "--headless", "--frames", "90", "--data-dir", _dir }, NoDisplay);

        Assert.Equal(0, result.ExitCode);
        Assert.NotEqual("{\"ints\":{\"marker\":1}}", File.ReadAllText(settings));
        Assert.True(File.Exists(Path.Combine(_dir, LocalGameService.FileName)));
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void PipesAtTheDataFilesDoNotHangTheStart(bool headless)
    {
        if (!headless) DisplayRequirement.Ensure();
        foreach (var name in new[] { SettingsStore.FileName, LocalGameService.FileName })
        {
            // Opening a named pipe for reading normally blocks until another process opens it for
            // writing. Nobody does so here, so a start that simply read these files would hang.
            using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { Path.Combine(_dir, name) }, UseShellExecute = false })!;
            mkfifo.WaitForExit();
        }
        var args = new List<string> { "--frames", "30", "--data-dir", _dir };
        if (headless) args.Insert(0, "--headless");
        var result = GameProcess.Run(args, headless ? NoDisplay : null, timeoutSeconds: 60);

        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + "\n" + result.Output + result.Errors);
        Assert.Contains("cannot read", result.Output);
    }

    [Fact]
    public void ADataFolderThatIsAFileExitsWith2AtTheStart()
    {
        var file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "x");
        var result = GameProcess.Run(new[] { "--headless", "--frames", "600", "--data-dir", file }, NoDisplay);

        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(file, line);
        Assert.Equal("x", File.ReadAllText(file));
    }

    /// <summary>
    /// On Linux /dev/stdout is a symbolic link. Writing through a temporary file and a rename would
    /// replace the link, so its target is compared before and after, and leftovers named .stdout*
    /// are looked for.
    /// </summary>
    [Fact]
    public void AReportToStandardOutputIsWrittenThereAndTheDeviceStays()
    {
        var before = new FileInfo("/dev/stdout").LinkTarget;
        var result = GameProcess.Run(new[] { "--headless", "--frames", "30", "--data-dir", _dir, "--report", "/dev/stdout" }, NoDisplay);

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("\"frames\": 30", result.Output);
        Assert.Equal(before, new FileInfo("/dev/stdout").LinkTarget);
        Assert.Empty(Directory.GetFiles("/dev", ".stdout*"));
    }
}
