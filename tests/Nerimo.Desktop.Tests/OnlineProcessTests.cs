/*
 * Runs the built game headless with a service address on loopback port 1 and judges it by exit
 * code, captured output, log files and what is left in the data folder. xUnit makes a new instance
 * for each case, so every run gets its own temporary folder through --data-dir, and Dispose
 * deletes it afterwards.
 */
using System.Runtime.Versioning;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Desktop.Tests;

/// <summary>The real executable pointed at an online game service: what it prints, logs and writes.</summary>
[SupportedOSPlatform("linux")]
public sealed class OnlineProcessTests : IDisposable
{
    private const string Password = "s3cr3t-pw";
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["NERIMO_SERVICE_URL"] = null };
    private readonly string _dir = Directory.CreateTempSubdirectory("nerimo-online-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Logged() => string.Concat(Directory.GetFiles(Path.Combine(_dir, "logs")).Select(File.ReadAllText));

    [Theory]
    [InlineData("--service", "http://nerimo:" + Password + "@127.0.0.1:1/", 0)]
    [InlineData("--service", "ftp://nerimo:" + Password + "@127.0.0.1:1/", 2)]
    public void APasswordInTheServiceAddressIsShownNowhere(string flag, string url, int exitCode)
    {
        var result = GameProcess.Run(new[] { "--headless", "--frames", "60", "--data-dir", _dir, flag, url }, NoDisplay);

        Assert.True(result.ExitCode == exitCode, "exit code " + result.ExitCode + "\n" + result.Output + result.Errors);
        // Logged() would throw on a missing logs folder, so a run that made none counts as having
        // logged nothing.
        var everything = result.Output + result.Errors + (Directory.Exists(Path.Combine(_dir, "logs")) ? Logged() : "");
        Assert.DoesNotContain(Password, everything);
        // The address itself is still named, so the player can tell which service it was.
        Assert.Contains("127.0.0.1:1", everything);
    }

    [Fact]
    public void ASecondInstanceWithAServiceWritesNoOnlineFile()
    {
        // This process holds the lock while the game runs, which makes the game the second
        // instance. If the lock were not held, the run would prove nothing, so a null result stops
        // the test.
        using (DataFolderLock.TryAcquire(_dir, out _) ?? throw new InvalidOperationException("no lock"))
        {
            var result = GameProcess.Run(new[] { "--headless", "--frames", "60", "--data-dir", _dir, "--service", "http://127.0.0.1:1/" }, NoDisplay);
            Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + "\n" + result.Output + result.Errors);
        }
        Assert.False(File.Exists(Path.Combine(_dir, OnlineGameService.FileName)));
        // Stricter than the check before: the lock file is the sole entry, so no logs, settings or
        // cache were written either.
        Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }
}
