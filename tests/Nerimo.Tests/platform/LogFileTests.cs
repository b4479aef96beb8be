/*
 * Runs LogFile against real files in a temporary folder that each test gets anew and Dispose
 * deletes. A test opens a log, sends lines through the static Log while it is open, closes it, and
 * then reads the rotated files back by name. The disk-full case builds LogFile straight from a
 * stream instead, so that it can choose one whose writes fail.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform;

/// <summary>The per-run log in the data folder: rotated, and never written through a link planted at its name.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = TestBed.NewTempDir();

    public void Dispose() => TestBed.DeleteDir(_dir);

    [Fact]
    public void ALinkPlantedAtTheLogNameIsNotFollowed()
    {
        Log.ToConsole = false;
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        var logs = Path.Combine(_dir, "logs");
        Directory.CreateDirectory(logs);
        // Links planted at the log's names are moved along with the older runs, never written through.
        File.CreateSymbolicLink(Path.Combine(logs, "game.log"), Path.Combine(_dir, "missing.txt"));
        // Opening moves game.log to game.1.log and the older numbers up by one, so both names are
        // met. A write through the first link would create missing.txt; one through the second
        // would change victim.txt.
        File.CreateSymbolicLink(Path.Combine(logs, "game.1.log"), victim);

        using (var log = LogFile.Open(logs, "game"))
        {
            Assert.NotNull(log);
            Log.Info("a line that must not reach the victim");
        }

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.False(File.Exists(Path.Combine(_dir, "missing.txt")));
    }

    [Fact]
    public void EachOpenStartsAFreshFileAndKeepsTheOlderOnes()
    {
        Log.ToConsole = false;
        for (int run = 0; run < 3; run++)
        {
            using var log = LogFile.Open(_dir, "game");
            Assert.NotNull(log);
            Log.Info("run " + run);
        }
        // Run 0 shifts twice: to game.1.log when run 1 opens, then to game.2.log when run 2 opens.
        Assert.Contains("run 2", File.ReadAllText(Path.Combine(_dir, "game.log")));
        Assert.Contains("run 1", File.ReadAllText(Path.Combine(_dir, "game.1.log")));
        Assert.Contains("run 0", File.ReadAllText(Path.Combine(_dir, "game.2.log")));
    }

    [Fact]
    public void AFullDiskDropsTheLogFileAndTheGameGoesOn()
    {
        Log.ToConsole = false;
        // Every write to /dev/full fails with "no space left on device", the flush on closing too.
        var log = new LogFile(Path.Combine(_dir, "game.log"), new FileStream("/dev/full", FileMode.Open, FileAccess.Write));
        Log.Info("the first line fills the disk");
        Log.Info("later lines are not tried");
        log.Dispose();
        // Log keeps its own record of entries, so the second line must be found there although the
        // file had already failed.
        Assert.True(Log.Contains(LogLevel.Info, "later lines are not tried"));
    }

    [Fact]
    public void AFolderAtAnOlderRunsNameIsSteppedOverAndTheRestStillRotate()
    {
        Log.ToConsole = false;
        var blocker = Directory.CreateDirectory(Path.Combine(_dir, "game.3.log")).FullName;
        File.WriteAllText(Path.Combine(blocker, "inside.txt"), "mine");
        for (int run = 0; run < 5; run++)
        {
            using var log = LogFile.Open(_dir, "game");
            Assert.NotNull(log);
            Log.Info("run " + run);
        }
        Assert.Contains("run 4", File.ReadAllText(Path.Combine(_dir, "game.log")));
        Assert.Contains("run 3", File.ReadAllText(Path.Combine(_dir, "game.1.log")));
        Assert.Contains("run 2", File.ReadAllText(Path.Combine(_dir, "game.2.log")));
        // Slot 3 is held by the folder, so when run 4 opens, run 1 goes from game.2.log straight
        // to game.4.log.
        Assert.Contains("run 1", File.ReadAllText(Path.Combine(_dir, "game.4.log")));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(blocker, "inside.txt")));
    }
}
