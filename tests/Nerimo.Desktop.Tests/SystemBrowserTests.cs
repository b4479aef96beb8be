/*
 * Checks that links with spaces, quotes and shell characters reach the opener as one unchanged
 * argument. The test puts a small script in place of the opener, and the script records its
 * argument count and first argument in a file that the test then reads. SystemBrowser.Opener is
 * static, so its value is saved on construction and restored in Dispose.
 */
using System.Runtime.Versioning;
using Xunit;

namespace Nerimo.Desktop.Tests;

/// <summary>A link reaches the opener program as exactly one argument, whatever it contains.</summary>
// The opener is a shell script made executable with Unix file modes.
[SupportedOSPlatform("linux")]
public sealed class SystemBrowserTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nerimo-opener-" + Guid.NewGuid().ToString("N"));
    private readonly string _saved = SystemBrowser.Opener;

    public SystemBrowserTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        SystemBrowser.Opener = _saved;
        Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("https://example.org/meer und müll?q=\"plastik\";rm -rf ~")]
    [InlineData("https://example.org/a'b $(whoami) `id` | cat > x")]
    public void TheUrlArrivesAsOneArgument(string url)
    {
        var record = Path.Combine(_dir, "args.txt");
        var script = Path.Combine(_dir, "opener.sh");
        // The script writes to a .tmp name and then renames it, so the polling test can't read a
        // half-written record.
        File.WriteAllText(script, "#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > \"" + record + ".tmp\" && mv \"" + record + ".tmp\" \"" + record + "\"\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        SystemBrowser.Opener = script;

        Assert.True(SystemBrowser.IsOpenable(url));
        SystemBrowser.Open(url);
        // Waits up to 100 * 50 ms, about 5 seconds, for the script to finish.
        for (int i = 0; i < 100 && !File.Exists(record); i++) Thread.Sleep(50);

        Assert.True(File.Exists(record), "the opener did not run");
        var lines = File.ReadAllLines(record);
        Assert.Equal("1", lines[0]);
        Assert.Equal(url, lines[1]);
        // The second link contains "> x", which would create this file if a shell had interpreted
        // the link.
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "x")));
    }
}
