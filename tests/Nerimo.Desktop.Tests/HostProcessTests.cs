using Nerimo.Platform;
using Xunit;

namespace Nerimo.Desktop.Tests;

/// <summary>The game executable without a window: headless runs, the missing-display and bad-flag exits.</summary>
public sealed class HostProcessTests : IDisposable
{
    private static readonly Dictionary<string, string> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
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
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4242")]
    public void WindowWithoutAUsableDisplaySaysSoInOneLineAndFails(string? display)
    {
        // A named display that does not answer must not crash the native window code.
        var env = new Dictionary<string, string>(NoDisplay) { ["DISPLAY"] = display };
        var result = GameProcess.Run(new[] { "--frames", "5", "--data-dir", _dir }, env);

        Assert.Equal(2, result.ExitCode);
        Assert.Equal(Application.ProductName + ": " + DesktopHost.NoDisplayText, result.Errors.Trim());
    }

    [Fact]
    public void BadValueIsOneLineAndExitCode2()
    {
        var result = GameProcess.Run(new[] { "--headless", "--frames", "abc" }, NoDisplay);

        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--frames", line);
        Assert.Contains("abc", line);
    }
}
