/*
 * Puts obstacles where the game reads or writes (pipes, links, stray files, a full disk), runs the
 * built executable as a child process, then checks its exit code, its output and whether the
 * planted things survived. One test sends a signal during start-up instead. Playing runs are
 * expected to end with 0 despite the obstacle, while --render-sounds ends with 2 when it cannot
 * write its files. The helpers call system commands such as mkfifo, test, kill and mount, and
 * everything lives under one temporary folder per test case.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Desktop.Tests;

/// <summary>
/// The built game with pipes, links and folders planted at the names it reads and writes: it neither
/// hangs nor crashes nor writes through them, and it says what is in the way.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class PlantedFileProcessTests : IDisposable
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
    private readonly string _dir = Directory.CreateTempSubdirectory("nerimo-planted-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs a system command to its end and fails the test on a nonzero exit code, so a setup step
    /// that did not work cannot pass unnoticed. There is no time limit, so it suits only commands
    /// that return by themselves.
    /// </summary>
    private static void Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Creates the parent folder first because mkfifo does not. It also fails if the name is
    /// already taken, so call it before anything else uses the path.
    /// </summary>
    private static void MakeFifo(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Tool("mkfifo", path);
    }

    /// <summary>
    /// Asks "test -p", which looks at the file type without opening the file; opening a pipe to
    /// look at it could block. An exit code other than 0 means missing or replaced by something
    /// else.
    /// </summary>
    private static bool IsFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("test") { ArgumentList = { "-p", path }, UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void PipesAtTheCacheAndProfileNamesDoNotHangTheRun(bool headless)
    {
        if (!headless) DisplayRequirement.Ensure();
        var pipes = new List<string> { Path.Combine(_dir, "cache", "sounds", "click.pcm") };
        if (!headless)
        {
            pipes.Add(Path.Combine(_dir, "cache", "font-start-sizes.txt"));
            pipes.Add(Path.Combine(_dir, "cache", DesktopHost.JitProfileName));
            pipes.Add(Path.Combine(_dir, DesktopHost.JitProfileName));
        }
        foreach (var pipe in pipes) MakeFifo(pipe);
        var args = new List<string> { "--frames", "30", "--data-dir", _dir };
        if (headless) args.Insert(0, "--headless");

        // Opening a pipe for reading blocks until someone opens the other end, and nobody does
        // here. A run that simply opened one of these names would therefore hang, which is what
        // the time limit is for.
        var result = GameProcess.Run(args, headless ? NoDisplay : null, timeoutSeconds: 60);

        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + "\n" + result.Output + result.Errors);
        // Still being a pipe shows that the game did not delete the name or rename a new file over
        // it.
        foreach (var pipe in pipes) Assert.True(IsFifo(pipe), pipe + " was replaced");
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("dangling link")]
    public void ALockNameThatCannotBeUsedIsNamedAndTheRunGoesOnWithoutWriting(string blocker)
    {
        var lockPath = Path.Combine(_dir, DataFolderLock.FileName);
        var missing = Path.Combine(_dir, "missing.txt");
        // Three ways to spoil the name: a pipe, a folder, and a link whose target does not exist.
        // The target of the link is never created here, so its presence later can only come from
        // the run.
        switch (blocker)
        {
            case "fifo": MakeFifo(lockPath); break;
            case "folder": Directory.CreateDirectory(lockPath); break;
            default: File.CreateSymbolicLink(lockPath, missing); break;
        }

        var result = GameProcess.Run(new[] { "--headless", "--frames", "30", "--data-dir", _dir }, NoDisplay, timeoutSeconds: 60);

        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + "\n" + result.Output + result.Errors);
        // Exactly one line may reach the error stream, so further complaints that follow from the
        // missing lock fail the test too.
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(Application.ProductName + ": cannot take the lock on the data folder " + _dir + ": " + lockPath, line);
        Assert.Contains("remove it", line);
        // Opening a dangling link for creation would create the file it points to, so this shows
        // that the link was not followed.
        Assert.False(File.Exists(missing));
        // The blocker itself is the one entry left: without the lock, the run must not add logs,
        // settings or cache files.
        Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void TemporaryFilesAKilledRunLeftAreRemovedAtTheNextStartAndNothingElse()
    {
        var sounds = Directory.CreateDirectory(Path.Combine(_dir, "cache", "sounds")).FullName;
        var shared = Directory.CreateDirectory(Path.Combine(_dir, "shared")).FullName;
        // Names the clean-up must recognise: a dot, the file name, twelve hexadecimal digits and
        // .tmp, or for sounds the file name followed by a GUID of 32 digits. They are spread over
        // the data folder, cache, shared and cache/sounds, so each of these folders has to be
        // searched.
        var stale = new[]
        {
            Path.Combine(_dir, ".online-service.json.0a1b2c3d4e5f.tmp"),
            Path.Combine(_dir, ".settings.json.bak.00112233aabb.tmp"),
            Path.Combine(_dir, "cache", ".font-start-sizes.txt.ffffffffffff.tmp"),
            Path.Combine(shared, ".result.png.123456789abc.tmp"),
            Path.Combine(sounds, "click.pcm." + Guid.NewGuid().ToString("N") + ".tmp"),
        };
        // Near misses that must stay: they end in .tmp but lack the hexadecimal part.
        // ".settings.json.mine.tmp" even has the leading dot, but "mine" is not twelve hexadecimal
        // digits, so a looser pattern would delete a user's file.
        var kept = new[] { Path.Combine(_dir, "notes.tmp"), Path.Combine(_dir, ".settings.json.mine.tmp"), Path.Combine(sounds, "my.tmp") };
        foreach (var f in stale.Concat(kept)) File.WriteAllText(f, "x");

        var result = GameProcess.Run(new[] { "--headless", "--frames", "30", "--data-dir", _dir }, NoDisplay, timeoutSeconds: 60);

        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + "\n" + result.Output + result.Errors);
        foreach (var f in stale) Assert.False(File.Exists(f), f + " is still there");
        foreach (var f in kept) Assert.True(File.Exists(f), f + " was removed");
        // The count comes from the array, so with the five names above the line reads "removed 5
        // temporary files"; counting a kept file would show here.
        Assert.Contains("removed " + stale.Length + " temporary files", result.Output);
    }

    [Theory]
    [InlineData("link", 0)]
    [InlineData("fifo", 2)]
    [InlineData("file instead of the folder", 2)]
    public void RenderedSoundsReplaceALinkAndABadTargetExitsWith2(string planted, int exitCode)
    {
        var outDir = Path.Combine(_dir, "out");
        var victim = Path.Combine(_dir, "victim.wav");
        File.WriteAllText(victim, "keep me");
        var target = Path.Combine(outDir, "fishhit.wav");
        // The link is the case that must succeed, as it can be replaced by a real file. A pipe at
        // the target, or a plain file where the folder should be, must end the run with 2.
        switch (planted)
        {
            case "link":
                Directory.CreateDirectory(outDir);
                File.CreateSymbolicLink(target, victim);
                break;
            case "fifo": MakeFifo(target); break;
            default: File.WriteAllText(outDir, "x"); break;
        }

        var result = GameProcess.Run(new[] { "--render-sounds", outDir }, NoDisplay, timeoutSeconds: 60);

        Assert.True(result.ExitCode == exitCode, "exit code " + result.ExitCode + "\n" + result.Output + result.Errors);
        // Writing through the link would have overwritten this text. In the other two cases
        // nothing points to the file, and the check holds trivially.
        Assert.Equal("keep me", File.ReadAllText(victim));
        if (planted == "link")
        {
            // LinkTarget is null for anything that is not a link, so the name now holds a file of
            // its own; the RIFF mark then shows that it is a sound.
            Assert.Null(new FileInfo(target).LinkTarget);
            Assert.StartsWith("RIFF", File.ReadAllText(target)[..4]);
        }
        if (planted == "fifo") Assert.True(IsFifo(target));
        // Looks for hidden temporary files left behind, also after a failed run. In the case with
        // a file in place of the folder there is nothing to list, and GetFiles would throw.
        if (Directory.Exists(outDir)) Assert.Empty(Directory.GetFiles(outDir, ".*.tmp"));
    }

    [SkippableFact]
    public void ASignalEarlyInTheWindowedStartEndsTheRunTheNormalWay()
    {
        DisplayRequirement.Ensure();
        var report = Path.Combine(_dir, "report.json");
        using var game = GameProcess.Running.Start(new[] { "--data-dir", Path.Combine(_dir, "data"), "--report", report });
        // The host's first line comes before the window opens and the scene is built.
        Assert.True(game.WaitForOutput("Host: ", 60), "the game did not start:\n" + game.Output);
        // Sent as soon as the host line is seen, so the signal arrives while start-up is still
        // going on. The report must exist afterwards, which shows an orderly end and not a killed
        // process.
        Tool("kill", "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var result = game.Wait(60);

        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + "\n" + result.Output + result.Errors);
        Assert.Contains("SIGTERM received; quitting", result.Output);
        Assert.True(File.Exists(report));
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACacheFolderThatIsAFileGivesOneLine(bool headless)
    {
        if (!headless) DisplayRequirement.Ensure();
        File.WriteAllText(Path.Combine(_dir, DesktopHost.CacheFolder), "not a folder");
        var args = new List<string> { "--frames", "30", "--data-dir", _dir };
        if (headless) args.Insert(0, "--headless");

        var result = GameProcess.Run(args, headless ? NoDisplay : null, timeoutSeconds: 60);

        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + "\n" + result.Output + result.Errors);
        // Warnings about the audio device depend on the machine and are left out. What remains
        // must be a single line, so a blocked cache may not be reported once per file.
        var lines = result.Output.Split('\n').Where(l => l.StartsWith("[warn]", StringComparison.Ordinal) && !l.Contains("audio device", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, string.Join("\n", lines));
        Assert.Contains("cache", lines[0]);
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(_dir, DesktopHost.CacheFolder)));
    }

    /// <summary>A small file system of its own that is full (or nearly); root only, always unmounted again.</summary>
    private sealed class FullDisk : IDisposable
    {
        public string Path { get; }

        public FullDisk(string under, string size)
        {
            // Skipping throws before anything is mounted, and so does a failed mount below. In
            // both cases the constructor never finishes, so the caller's using has nothing to
            // dispose and no unmount is tried.
            Skip.IfNot(Environment.UserName == "root", "a full disk needs a tmpfs, which only root can mount");
            Path = Directory.CreateDirectory(System.IO.Path.Combine(under, "disk")).FullName;
            Tool("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", Path);
        }

        /// <summary>Fills what is left, so the next write of any size fails.</summary>
        public void Fill()
        {
            using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
            var block = new byte[4096];
            // The loop has no other way out: the exception for the full disk is what ends it.
            try { while (true) filler.Write(block); }
            catch (IOException) { }
        }

        public void Dispose()
        {
            // Started directly and not through Tool, because a failure here is allowed. If the
            // disk is still busy, the lazy unmount detaches it at once, and that one has to
            // succeed. The mount must be gone before the test's own folder is deleted.
            using var p = Process.Start(new ProcessStartInfo("umount") { ArgumentList = { Path }, UseShellExecute = false })!;
            p.WaitForExit();
            if (p.ExitCode != 0) Tool("umount", "-l", Path);
        }
    }

    [SkippableFact]
    public void AFullDiskLeavesNoHalfWrittenSoundsAndExitsWith2()
    {
        // The size has to fit at least one sound but not all of them: the test expects both a
        // finished file and exit code 2. Adjust it if the sounds grow or shrink much.
        using var disk = new FullDisk(_dir, "300k");
        var outDir = System.IO.Path.Combine(disk.Path, "out");
        var render = GameProcess.Run(new[] { "--render-sounds", outDir }, NoDisplay, timeoutSeconds: 60);

        Assert.True(render.ExitCode == 2, "exit code " + render.ExitCode + "\n" + render.Output + render.Errors);
        Assert.Empty(Directory.GetFiles(outDir, ".*"));
        var written = Directory.GetFiles(outDir, "*.wav");
        Assert.NotEmpty(written);
        foreach (var wav in written)
        {
            var bytes = File.ReadAllBytes(wav);
            // Bytes 4 to 7 of a RIFF file hold its length without the first 8 bytes. A complete
            // file of 1044 bytes says 1036; cut to 600 bytes, it would still say 1036 where 592 is
            // expected.
            Assert.True(BitConverter.ToInt32(bytes, 4) == bytes.Length - 8, wav + " is cut short");
        }
    }

    [SkippableFact]
    public void AFullDiskDoesNotStopTheGame()
    {
        using var disk = new FullDisk(_dir, "300k");
        var data = Directory.CreateDirectory(System.IO.Path.Combine(disk.Path, "data")).FullName;
        // Comes after the data folder is made, so the folder is there and only the game's own
        // writes meet the full disk.
        disk.Fill();
        var play = GameProcess.Run(new[] { "--headless", "--frames", "120", "--data-dir", data }, NoDisplay, timeoutSeconds: 60);
        Assert.True(play.ExitCode == 0, "exit code " + play.ExitCode + "\n" + play.Output + play.Errors);
    }

    [SkippableFact]
    public void TheStartUpProfileLivesInTheCacheAndIsNeverWrittenThroughALink()
    {
        DisplayRequirement.Ensure();
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        var linked = Directory.CreateDirectory(Path.Combine(_dir, "linked")).FullName;
        Directory.CreateDirectory(Path.Combine(linked, DesktopHost.CacheFolder));
        // Both places, the data folder itself and its cache, link to the same victim, so one look
        // at its text covers them both.
        File.CreateSymbolicLink(Path.Combine(linked, DesktopHost.JitProfileName), victim);
        File.CreateSymbolicLink(Path.Combine(linked, DesktopHost.CacheFolder, DesktopHost.JitProfileName), victim);
        var clean = Path.Combine(_dir, "clean");

        // The clean folder is the counterpart: it shows that a normal run does write the profile,
        // and only in the cache. Without it, a game that never wrote one would pass the link
        // check.
        foreach (var data in new[] { linked, clean })
        {
            var result = GameProcess.Run(new[] { "--frames", "30", "--data-dir", data }, timeoutSeconds: 60);
            Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + "\n" + result.Output + result.Errors);
        }

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.True(File.Exists(Path.Combine(clean, DesktopHost.CacheFolder, DesktopHost.JitProfileName)));
        Assert.False(File.Exists(Path.Combine(clean, DesktopHost.JitProfileName)));
    }

    [SkippableTheory]
    [InlineData("de_DE.UTF-8", "Datenordner gesperrt")]
    [InlineData("en_US.UTF-8", "Data folder blocked")]
    public void ALockThatCannotBeTakenInTheWindowShowsItsOwnDialog(string lang, string title)
    {
        DisplayRequirement.Ensure();
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        MakeFifo(Path.Combine(data, DataFolderLock.FileName));
        var positions = Path.Combine(_dir, "positions.txt");
        // LANGUAGE, LC_ALL and LC_MESSAGES take precedence over LANG by convention, so they are
        // cleared to let LANG alone choose the language.
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = null, ["LC_ALL"] = null, ["LC_MESSAGES"] = null, ["LANG"] = lang };

        var result = GameProcess.Run(new[] { "--frames", "90", "--data-dir", data, "--debug-positions", positions }, env, timeoutSeconds: 60);

        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + "\n" + result.Output + result.Errors);
        // The line break in the expected text makes the title match to its end, so a longer title
        // with the same beginning fails.
        Assert.Contains("dialog " + title + "\n", File.ReadAllText(positions));
    }
}
