/*
 * Puts damaged, unreadable, linked or locked files in a temporary data folder, then runs the
 * settings code over them and inspects the log and the disk. Most tests go through HeadlessHost,
 * which loads the settings when it is built and writes changed ones as frames run; a few use
 * SettingsStore, AtomicFile or DataFolderLock directly to control time or threads. Values are
 * often checked after the host is disposed, or through a second host, so that they come from disk
 * and not from memory. The log is static and its entries are counted, so each test starts by
 * clearing it.
 */
using System.Runtime.Versioning;
using System.Text.Json.Nodes;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform;

/// <summary>Settings files a user or a crash can leave behind: the game runs on and keeps whatever it could not read.</summary>
[SupportedOSPlatform("linux")]
public sealed class StoredDataFaultTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nerimo-faults-").FullName;
    private string SettingsFile => Path.Combine(_dir, SettingsStore.FileName);

    public StoredDataFaultTests() => Log.Clear();

    public void Dispose()
    {
        foreach (var f in Directory.GetFiles(_dir, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// MemberData looks the name up in this class, so the shared list of kinds is passed on through
    /// a property here.
    /// </summary>
    public static TheoryData<string> UnreadableKinds => FileFaults.Kinds();

    [Theory]
    [MemberData(nameof(UnreadableKinds))]
    public void AnUnreadableSettingsFileIsLeftAsItIsAndTheRunWritesNothing(string kind)
    {
        // The obstacle has to exist before the host is built, because building the host is what
        // reads the file.
        FileFaults.Make(SettingsFile, kind);
        using (var host = new HeadlessHost(_dir))
        {
            Assert.True(host.Settings.IsReadOnly);
            Assert.Equal(1, Log.Count(LogLevel.Warning, "StoredSettings"));
            StoredSettings.SetInt("options_music", 0);
            // The new value is held in memory for the rest of the run even though it will not be
            // saved.
            Assert.Equal(0, StoredSettings.GetInt("options_music", 1));
            host.RunFrames(120);
        }
        // Checked after the host is disposed, so a write made while shutting down would be caught
        // as well as one made during the 120 frames.
        Assert.True(FileFaults.Unchanged(SettingsFile, kind), kind + " was replaced");
        Assert.Equal(0, Log.Count(LogLevel.Error, ""));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// 4294967297 is 2^32 + 1 and would turn into 1 if cut to 32 bits; 1e400 is beyond the largest
    /// double, about 1.8e308. Both must read as the default -1. The repeated key is different: its
    /// last value, 0, counts.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"options_music\":1,\"options_music\":0}}", "options_music", 0, "twice")]
    [InlineData("{\"ints\":{\"rated\":4294967297,\"options_music\":3}}", "rated", -1, "rated")]
    [InlineData("{\"ints\":{\"rated\":\"x\",\"options_music\":3}}", "rated", -1, "rated")]
    [InlineData("{\"floats\":{\"vol\":1e400},\"ints\":{\"options_music\":3}}", "vol", -1, "vol")]
    public void AHandEditedValueReadsAsTheDefaultWithOneWarningAndTheFileStillSaves(string json, string key, int expected, string named)
    {
        File.WriteAllText(SettingsFile, json);
        using (var host = new HeadlessHost(_dir))
        {
            Assert.False(host.Settings.IsReadOnly);
            var warning = Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains(named, warning.Message);
            Assert.Equal(expected, (int)(key == "vol" ? StoredSettings.GetFloat(key, -1f) : StoredSettings.GetInt(key, -1)));
            // Changing an unrelated key makes the settings dirty, and the next frame must write
            // them once: a bad value does not turn the store read-only.
            StoredSettings.SetInt("other", 5);
            host.RunFrame();
            Assert.Equal(1, host.Settings.WriteCount);
        }
        using (var host = new HeadlessHost(_dir)) Assert.Equal(5, StoredSettings.GetInt("other"));
        Assert.Equal(0, Log.Count(LogLevel.Error, ""));
    }

    /// <summary>
    /// JSON has no number for these values, so one that got in would stop the whole file from being
    /// written. The setter refuses it with a warning and keeps the earlier 0.5.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteFloatsAreRefusedWhenSetSoTheyCannotBlockAWrite(float value)
    {
        using var host = new HeadlessHost(_dir);
        StoredSettings.SetFloat("vol", 0.5f);
        StoredSettings.SetFloat("vol", value);
        Assert.Equal(0.5f, StoredSettings.GetFloat("vol"));
        Assert.True(Log.Contains(LogLevel.Warning, "vol"));
        host.RunFrame();
        // 0.5 is exact in binary, so the stored float can be compared with a double without a
        // tolerance.
        Assert.Equal(0.5, JsonNode.Parse(File.ReadAllText(SettingsFile))!["floats"]!["vol"]!.GetValue<double>());
    }

    [Fact]
    public void EveryWriteRefreshesTheBackupWhichIsReadWhenTheMainFileIsBroken()
    {
        using (var host = new HeadlessHost(_dir))
        {
            StoredSettings.SetInt("best", 10);
            host.RunFrame();
            StoredSettings.SetInt("best", 20);
            host.RunFrame();
        }
        // Never older than the last write: either file alone holds the latest best.
        Assert.Equal(20, JsonNode.Parse(File.ReadAllText(SettingsFile + AtomicFile.BackupSuffix))!["ints"]!["best"]!.GetValue<int>());
        // The text is cut off inside the number 20, leaving a 2. Taking what is left would give a
        // best of 2; the backup gives 20.
        File.WriteAllText(SettingsFile, "{\"ints\": {\"best\": 2");
        using (var host = new HeadlessHost(_dir))
        {
            Assert.Equal(20, StoredSettings.GetInt("best"));
            // The broken file is kept under a .corrupt- name and not thrown away.
            Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".corrupt-*"));
            Assert.Equal(1, Log.Count(LogLevel.Warning, "backup"));
        }
    }

    [Fact]
    public void AFailedWriteIsOneLineAndIsRetriedLaterNotEveryFrame()
    {
        // The data folder is a file: nothing can be written until it becomes a folder again.
        var folder = Path.Combine(_dir, "data");
        File.WriteAllText(folder, "not a folder");
        var store = new SettingsStore(Path.Combine(folder, SettingsStore.FileName));
        long now = 0;
        // With the clock in the test's hands, the wait between attempts can be passed without
        // sleeping.
        store.Clock = () => now;
        store.SetInt("a", 1);
        // Time stands still, so the first call tries and fails and the other 599 fall within the
        // wait. That is why one error is logged.
        for (int i = 0; i < 600; i++) store.FlushIfDirty();
        Assert.Equal(1, Log.Count(LogLevel.Error, "could not write"));

        File.Delete(folder);
        Directory.CreateDirectory(folder);
        store.FlushIfDirty();
        // The folder is usable again, but the clock has not moved, so no new attempt is made yet.
        Assert.Equal(0, store.WriteCount);
        // Moving on by the longest wait gets past whatever wait is in force at this point.
        now += SettingsStore.MaxRetryMilliseconds;
        store.FlushIfDirty();
        Assert.Equal(1, store.WriteCount);
        Assert.True(Log.Contains(LogLevel.Info, "written again"));
        Assert.Equal(1, Log.Count(LogLevel.Error, ""));
    }

    [Fact]
    public async Task AFifoAtTheSettingsFileDoesNotHangTheStart()
    {
        FileFaults.MakeFifo(SettingsFile);
        // Opening a pipe for reading blocks until somebody opens it for writing, so the
        // constructor runs as a task that can be timed out.
        var start = Task.Run(() => new SettingsStore(SettingsFile));
        Assert.Same(start, await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.True((await start).IsReadOnly);
    }

    [Fact]
    public void ALinkPlantedAtATemporaryNameIsNeverFollowed()
    {
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // Both links sit at names that are easy to predict from the settings file. Two writes
        // follow, so that replacing an existing file is covered as well as creating one.
        File.CreateSymbolicLink(SettingsFile + ".tmp", victim);
        File.CreateSymbolicLink(Path.Combine(_dir, "." + SettingsStore.FileName + ".tmp"), victim);
        using (var host = new HeadlessHost(_dir))
        {
            StoredSettings.SetInt("a", 1);
            host.RunFrame();
            StoredSettings.SetInt("a", 2);
            host.RunFrame();
        }
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(2, JsonNode.Parse(File.ReadAllText(SettingsFile))!["ints"]!["a"]!.GetValue<int>());
    }

    [Fact]
    public void ALinkedSettingsFileStaysALinkAndKeepsItsMode()
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(_dir, "dotfiles")).FullName;
        var real = Path.Combine(elsewhere, "nerimo.json");
        File.WriteAllText(real, "{\"ints\":{\"a\":1}}");
        File.SetUnixFileMode(real, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.CreateSymbolicLink(SettingsFile, real);
        using (var host = new HeadlessHost(_dir))
        {
            StoredSettings.SetInt("a", 2);
            host.RunFrame();
        }
        // The write goes through to the link's target: the link, the target's mode and the new
        // value are all checked, and the backup lies beside the real file.
        Assert.Equal(real, new FileInfo(SettingsFile).LinkTarget);
        Assert.Equal(2, JsonNode.Parse(File.ReadAllText(real))!["ints"]!["a"]!.GetValue<int>());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(real));
        Assert.True(File.Exists(real + AtomicFile.BackupSuffix));
    }

    [Fact]
    public async Task APipeOrDeviceTargetIsWrittenInPlaceNotReplaced()
    {
        var pipe = Path.Combine(_dir, "out.pipe");
        FileFaults.MakeFifo(pipe);
        // Both ends of a pipe must be open at once, so the reader needs a thread of its own.
        // ReadAllText returns when the writer closes its end, so a finished reader also shows that
        // the pipe was closed.
        var reader = Task.Run(() => File.ReadAllText(pipe));
        AtomicFile.WriteAllText(pipe, "{\"report\":1}");
        Assert.Same(reader, await Task.WhenAny(reader, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.Equal("{\"report\":1}", await reader);
        Assert.True(FileFaults.IsFifo(pipe));
    }

    [Fact]
    public void ASecondLockOnTheDataFolderIsRefusedUntilTheFirstIsReleased()
    {
        var first = DataFolderLock.TryAcquire(_dir, out _);
        Assert.NotNull(first);
        // Both attempts come from the same process, so the lock has to keep out a second holder
        // there too, not just another program.
        Assert.Null(DataFolderLock.TryAcquire(_dir, out var reason));
        Assert.False(string.IsNullOrEmpty(reason));
        first!.Dispose();
        using var again = DataFolderLock.TryAcquire(_dir, out _);
        Assert.NotNull(again);
    }
}
