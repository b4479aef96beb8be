/*
 * Exercises the command-line parser and the link filter through their public static calls, without
 * starting a game process. Each parsing test hands an argument array to CommandLine.TryParse,
 * which returns success and fills two option objects, h and o, plus a message. Accepted input is
 * checked field by field on those objects, and refused input only through the message. The tests
 * share no state, so they can run in any order.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryFlagLandsInTheOptions()
    {
        // Mixes both spellings, "--frames 120" and "--screenshot-frame=30". The seed -7 shows that
        // a value may itself begin with a dash without being taken for a flag.
        var ok = CommandLine.TryParse(new[]
        {
            "--headless", "--frames", "120", "--seed", "-7", "--autostart", "--autoplay", "--matches", "3",
            "--match-time", "12.5", "--report", "r.json", "--screenshot", "s.png", "--screenshot-frame=30",
            "--data-dir", "/tmp/d", "--offline", "--debug-positions", "p.json", "--width", "800", "--height=600",
        }, out var h, out var o, out var message);

        Assert.True(ok, message);
        Assert.True(h.Headless && o.AutoStart && o.AutoPlay && o.Offline);
        Assert.Equal(120, h.Frames);
        // One --seed has to reach both option objects, as --data-dir does below.
        Assert.Equal(-7, h.Seed);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(3, o.Matches);
        // 12.5 has an exact float form, so plain equality is enough.
        Assert.Equal(12.5f, o.MatchTime);
        Assert.Equal(("r.json", "s.png", 30, "/tmp/d", "p.json"), (o.ReportPath, h.ScreenshotPath, h.ScreenshotFrame!.Value, h.DataDir, o.DebugPositionsPath));
        Assert.Equal((800, 600), (h.Width, h.Height));
        Assert.Equal("/tmp/d", o.DataDir);
    }

    [Fact]
    public void DefaultsWithoutFlags()
    {
        Assert.True(CommandLine.TryParse(Array.Empty<string>(), out var h, out var o, out _));
        Assert.False(h.Headless);
        // Null means the flag was absent, which a number could not tell apart from a given value.
        Assert.Null(h.Frames);
        Assert.Null(h.Seed);
        Assert.Equal((1280, 720), (h.Width, h.Height));
        Assert.False(o.AutoPlay);
    }

    [Theory]
    [InlineData("--show")]
    [InlineData("--seed")]
    [InlineData("--width")]
    [InlineData("--match-time")]
    [InlineData("--report")]
    [InlineData("")]
    public void AHugeRefusedValueIsEchoedCutShort(string flag)
    {
        // A 100 KB value with a terminal escape in it; the unknown-flag case passes it as the flag itself.
        var value = "\u001b[2J" + new string('x', 100_000);
        // --report takes a path, so the long value becomes a directory name that does not exist,
        // and the refusal comes from the failed write.
        if (flag == "--report") value = "/no-such-dir-" + value + "/r.json";
        var args = flag == "" ? new[] { value } : new[] { flag, value };
        Assert.False(CommandLine.TryParse(args, out _, out _, out var message));
        Assert.NotNull(message);
        // The limit covers the whole message, against a value of over 100,000 characters. The
        // failure text is cut to 200 so that a failing test does not print it all.
        Assert.True(message.Length < 1000, message.Length + " characters: " + message[..Math.Min(200, message.Length)]);
        Assert.Contains("characters)", message);
        Assert.DoesNotContain('\u001b', message);
    }

    /// <summary>
    /// Several rows sit just outside a limit, such as 0 frames, height 16385 and match time 3601.
    /// The path rows rely on a Unix file system: /tmp is a directory, and /etc/hostname cannot
    /// serve as one.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames", "needs a value")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--match-time -3", "--match-time")]
    [InlineData("--match-time NaN", "--match-time")]
    [InlineData("--width 10", "--width")]
    [InlineData("--screenshot", "needs a value")]
    [InlineData("--data-dir=", "needs a path")]
    [InlineData("--fast", "unknown flag '--fast'")]
    [InlineData("extra", "unknown flag 'extra'")]
    [InlineData("--width 2147483647", "--width")]
    [InlineData("--height 16385", "--height")]
    [InlineData("--match-time 1e30", "--match-time")]
    [InlineData("--match-time 3601", "--match-time")]
    [InlineData("--report /tmp", "--report cannot write")]
    [InlineData("--report /etc/hostname/r.json", "--report cannot write")]
    [InlineData("--debug-positions /proc/no-such/p.txt", "--debug-positions cannot write")]
    [InlineData("--fullscreen=yes", "takes no value")]
    [InlineData("--autoplay-with joystick", "--autoplay-with")]
    public void BadInputIsRefusedWithAClearMessage(string line, string expected)
    {
        // Splitting leaves "--data-dir=" as one argument with nothing after the equals sign, while
        // a lone "--frames" ends the array with no value to take.
        Assert.False(CommandLine.TryParse(line.Split(' '), out _, out _, out var message));
        Assert.NotNull(message);
        Assert.Contains(expected, message);
        Assert.DoesNotContain('\n', message);
    }

    [Theory]
    // flags -> fullscreen asked, size given, bot device
    [InlineData("", null, false, InputDevice.Pointer)]
    [InlineData("--fullscreen", true, false, InputDevice.Pointer)]
    [InlineData("--fullscreen --windowed", false, false, InputDevice.Pointer)]
    [InlineData("--width 900", null, true, InputDevice.Pointer)]
    [InlineData("--height=500 --windowed", false, true, InputDevice.Pointer)]
    [InlineData("--autoplay --autoplay-with keyboard", null, false, InputDevice.Keyboard)]
    [InlineData("--autoplay-with=gamepad", null, false, InputDevice.Gamepad)]
    public void WindowAndDeviceFlags(string line, bool? fullscreen, bool sizeGiven, InputDevice device)
    {
        // Splitting an empty string gives one empty argument, not none, so the no-flags row needs
        // its own empty array.
        var args = line.Length == 0 ? Array.Empty<string>() : line.Split(' ');
        Assert.True(CommandLine.TryParse(args, out var h, out var o, out var message), message);
        // Three states: null when neither window flag is given, true for --fullscreen, false once
        // --windowed follows it.
        Assert.Equal(fullscreen, h.Fullscreen);
        // Width or height alone is enough to count as a given size.
        Assert.Equal(sizeGiven, h.SizeGiven);
        // The gamepad row has no --autoplay, so the device is stored independently of that flag.
        Assert.Equal(device, o.AutoPlayDevice);
    }

    [Theory]
    [InlineData("https://example.org/ocean?x=1&y=2", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:info@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyWebLinksAreOpened(string? url, bool openable)
    {
        Assert.Equal(openable, SystemBrowser.IsOpenable(url!)); // null is bad input it must refuse
    }
}
