/*
 * Puts pipes, links, folders and files without permissions at names used by the data folder lock,
 * the sound cache, the online service and AtomicFile, then checks what each call returns, logs and
 * leaves on disk. Each test works in its own temporary folder, which Dispose makes writable again
 * and deletes. Calls that could block on a pipe go through Within, which turns a hang into a
 * failed assertion. Most tests pair the planted thing with a victim file whose text must still
 * read the same at the end. The last test touches no files and checks how the data path is chosen.
 */
using System.Runtime.Versioning;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform;

/// <summary>
/// Things planted at the names the game reads and writes (pipes, links, folders, files it may not
/// open): nothing waits on them, nothing is written through them, and the run says what is in the way.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class PlantedFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nerimo-planted-").FullName;
    private string LockPath => Path.Combine(_dir, DataFolderLock.FileName);

    public PlantedFileTests() => TestBed.QuietLog();

    public void Dispose()
    {
        // The folder comes first: the read-only case took away its write permission, and without
        // that nothing inside can be deleted.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Links are passed over because setting a mode follows the link: it would change the
        // target, or throw for a dangling link.
        foreach (var f in Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories))
            if (new FileInfo(f).LinkTarget == null) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_dir, true);
    }

    /// <summary>Runs <paramref name="work"/> and fails when it is still waiting after 20 s (a pipe opened for good).</summary>
    private static T Within<T>(Func<T> work)
    {
        // The work gets a pool thread of its own, so an open that blocks for good holds up that
        // thread and not the test.
        var task = Task.Run(work);
        Assert.True(Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(20))).GetAwaiter().GetResult() == task, "still waiting after 20 s");
        // GetResult rethrows the exception of the work itself, not wrapped in an
        // AggregateException, and the callers that assert an exception type depend on that.
        return task.GetAwaiter().GetResult();
    }

    public static TheoryData<string> LockBlockers()
    {
        var rows = new TheoryData<string> { "fifo", "folder", "link to a file", "dangling link" };
        // Permission checks do not stop root, so as root these two cases would let the lock be
        // taken and the test would fail.
        if (!FileFaults.RunningAsRoot)
        {
            rows.Add("mode 000");
            rows.Add("read-only data folder");
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(LockBlockers))]
    public void ALockThatCannotBeTakenIsToldApartFromOneThatIsHeldAndNothingPlantedIsTouched(string blocker)
    {
        var victim = Path.Combine(_dir, "victim.txt");
        var missing = Path.Combine(_dir, "missing.txt");
        File.WriteAllText(victim, "keep me");
        switch (blocker)
        {
            case "fifo": FileFaults.MakeFifo(LockPath); break;
            case "folder": Directory.CreateDirectory(LockPath); break;
            case "link to a file": File.CreateSymbolicLink(LockPath, victim); break;
            case "dangling link": File.CreateSymbolicLink(LockPath, missing); break;
            case "mode 000":
                File.WriteAllText(LockPath, "");
                File.SetUnixFileMode(LockPath, UnixFileMode.None);
                break;
            case "read-only data folder":
                // Read and execute without write: the folder can still be listed and entered, but
                // no lock file can be created in it.
                File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
        }

        var (taken, held, reason) = Within(() =>
        {
            // TryAcquire has three outcomes: a lock; null with held true when a running game has
            // it; null with held false and a reason when the lock file cannot be used. Each
            // blocker here must give the third.
            var l = DataFolderLock.TryAcquire(_dir, out bool h, out var r);
            l?.Dispose();
            return (l != null, h, r);
        });

        Assert.False(taken);
        Assert.False(held, blocker + " was reported as a running game");
        Assert.False(string.IsNullOrEmpty(reason));
        Assert.DoesNotContain("another", reason);
        // In the read-only case the obstacle is the folder and not something at the lock's name,
        // so the reason is not required to name the lock file.
        if (blocker != "read-only data folder") Assert.Contains(LockPath, reason);
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.False(File.Exists(missing), "the dangling link's target was made");
        if (blocker == "fifo") Assert.True(FileFaults.IsFifo(LockPath));
    }

    [Fact]
    public void AHeldLockIsReportedAsARunningGame()
    {
        var first = DataFolderLock.TryAcquire(_dir, out _);
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.TryAcquire(_dir, out bool held, out var reason));
        first.Dispose();
        Assert.True(held);
        Assert.Contains(LockPath, reason);
        // The lock file outlives the lock: after Dispose it is still there, holding the process id
        // and a newline.
        Assert.Equal(Environment.ProcessId + "\n", File.ReadAllText(LockPath));
    }

    [Fact]
    public void APipeInTheSoundCacheIsNotWaitedOnAndTheSoundIsMadeAnyway()
    {
        var cacheDir = Directory.CreateDirectory(Path.Combine(_dir, "sounds")).FullName;
        FileFaults.MakeFifo(Path.Combine(cacheDir, "click.pcm"));
        var cache = new SoundCache(cacheDir, build: Guid.NewGuid());

        // Nobody writes to the pipe, so a plain open for reading would block. The cache has to go
        // on to the maker function and return its three samples, leaving the pipe in place.
        var samples = Within(() => cache.GetOrMake("click", () => new short[] { 1, 2, 3 }));

        Assert.Equal(new short[] { 1, 2, 3 }, samples);
        Assert.True(FileFaults.IsFifo(Path.Combine(cacheDir, "click.pcm")));
        Assert.Empty(Directory.GetFiles(cacheDir, "*.tmp"));
    }

    [Fact]
    public void AFolderTheCacheCannotUseGivesOneLineNotOnePerSound()
    {
        // A file where the cache folder should be fails every sound for the same cause.
        var cacheDir = Path.Combine(_dir, "cache");
        File.WriteAllText(cacheDir, "not a folder");
        var cache = new SoundCache(Path.Combine(cacheDir, "sounds"), build: Guid.NewGuid());
        // Each name is different, so each of the 19 calls is a new sound that meets the same
        // unusable folder, and the failures must still share one warning.
        for (int i = 0; i < 19; i++) cache.GetOrMake("sound" + i, () => new short[] { 1 });

        Assert.Single(Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("SoundCache", StringComparison.Ordinal));
    }

    [Fact]
    public void APipeAtTheOnlineServiceFileIsNotWaitedOn()
    {
        FileFaults.MakeFifo(Path.Combine(_dir, OnlineGameService.FileName));
        // Only the constructor is timed, since that is where the file in the data folder is read.
        using var service = Within(() => new OnlineGameService(new Uri("http://127.0.0.1:1"), _dir, "x"));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(OnlineGameService.FileName, StringComparison.Ordinal));
    }

    [Fact]
    public void ReplacingANameReplacesALinkThereAndRefusesAPipe()
    {
        var victim = Path.Combine(_dir, "victim.wav");
        File.WriteAllText(victim, "keep me");
        var link = Path.Combine(_dir, "hit-0.wav");
        File.CreateSymbolicLink(link, victim);
        var pipe = Path.Combine(_dir, "hit-1.wav");
        FileFaults.MakeFifo(pipe);

        AtomicFile.ReplaceAllBytes(link, new byte[] { 7 });
        // The pipe is refused with an exception, while the link above was swapped for a regular
        // file holding the byte 7. The returned 0 merely gives Within a value to pass on.
        Assert.Throws<NotRegularFileException>(() => Within(() => { AtomicFile.ReplaceAllBytes(pipe, new byte[] { 8 }); return 0; }));

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Null(new FileInfo(link).LinkTarget);
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(link));
        Assert.True(FileFaults.IsFifo(pipe));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void AWriteToAPipeNobodyReadsFailsInsteadOfWaiting()
    {
        var pipe = Path.Combine(_dir, "report.json");
        FileFaults.MakeFifo(pipe);
        // WriteAllText writes into a pipe in place, and a blocking open would wait for a reader.
        // ThrowsAny accepts subclasses of IOException; a timeout in Within still fails the test,
        // because an assertion failure is not an IOException.
        Assert.ThrowsAny<IOException>(() => Within(() =>
        {
            AtomicFile.WriteAllText(pipe, "{}");
            return 0;
        }));
        Assert.True(FileFaults.IsFifo(pipe));
    }

    /// <summary>
    /// The accepted form is a dot, a name that is not empty, a dot, twelve lowercase hex digits and
    /// .tmp at the very end. The refused rows each break one part of it: uppercase digits, eleven
    /// digits, no leading dot, a longer ending, no digits at all, an empty name.
    /// </summary>
    [Theory]
    [InlineData(".settings.json.0123456789ab.tmp", true)]
    [InlineData(".online-service.json.a1b2c3d4e5f6.tmp", true)]
    [InlineData(".settings.json.0123456789AB.tmp", false)]
    [InlineData(".settings.json.0123456789a.tmp", false)]
    [InlineData("settings.json.0123456789ab.tmp", false)]
    [InlineData(".settings.json.0123456789ab.tmp.keep", false)]
    [InlineData("notes.tmp", false)]
    [InlineData("..0123456789ab.tmp", false)]
    public void OnlyOurOwnTemporaryNamesAreTakenForLeftovers(string name, bool ours)
    {
        Assert.Equal(ours, AtomicFile.IsTemporaryName(name));
        File.WriteAllText(Path.Combine(_dir, name), "x");
        AtomicFile.RemoveStaleTemporaries(_dir);
        // The remover must agree with IsTemporaryName: a file whose name matches is gone, any
        // other is still there.
        Assert.Equal(!ours, File.Exists(Path.Combine(_dir, name)));
    }

    [Fact]
    public void LeftoverRemovalSparesLinksAndFoldersWithOurNamePattern()
    {
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        var link = Path.Combine(_dir, ".a.0123456789ab.tmp");
        File.CreateSymbolicLink(link, victim);
        var folder = Directory.CreateDirectory(Path.Combine(_dir, ".b.0123456789ab.tmp")).FullName;
        var sounds = Directory.CreateDirectory(Path.Combine(_dir, "sounds")).FullName;
        var oldSoundTemp = Path.Combine(sounds, "click.pcm." + Guid.NewGuid().ToString("N") + ".tmp");
        File.WriteAllText(oldSoundTemp, "half a sound");
        var soundNotOurs = Path.Combine(sounds, "click.pcm.mine.tmp");
        File.WriteAllText(soundNotOurs, "x");

        // Both calls return how many files they removed. The link and the folder match the name
        // pattern but are not regular files, so the first count is 0. Sound leftovers have a form
        // of their own, the cache name followed by 32 hex digits and .tmp, so click.pcm.mine.tmp
        // is kept and the second count is 1.
        Assert.Equal(0, AtomicFile.RemoveStaleTemporaries(_dir));
        Assert.Equal(1, SoundCache.RemoveStaleTemporaries(sounds));

        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.True(Directory.Exists(folder));
        Assert.False(File.Exists(oldSoundTemp));
        Assert.True(File.Exists(soundNotOurs));
    }

    /// <summary>
    /// NERIMO_DATA_DIR wins and is used exactly as given. Otherwise an absolute XDG_DATA_HOME gets
    /// /nerimo appended. One that is missing, empty or relative is ignored, and the folder falls
    /// under .local/share in the home folder.
    /// </summary>
    [Theory]
    [InlineData(null, null, "/home/p/.local/share/nerimo")]
    [InlineData(null, "", "/home/p/.local/share/nerimo")]
    [InlineData(null, "/data", "/data/nerimo")]
    [InlineData(null, "relative/data", "/home/p/.local/share/nerimo")]
    [InlineData(null, "./data", "/home/p/.local/share/nerimo")]
    [InlineData("/mine", "relative/data", "/mine")]
    public void TheDataFolderFollowsTheXdgRule(string? nerimoDir, string? xdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["NERIMO_DATA_DIR"] = nerimoDir, ["XDG_DATA_HOME"] = xdg };
        // Variables reach DefaultDataPath through a lookup function, so the rows can set them
        // without changing the environment of the test process.
        Assert.Equal(expected, Application.DefaultDataPath(name => env.GetValueOrDefault(name), "/home/p"));
    }
}
