using System.Diagnostics;

namespace Nerimo.Desktop.Tests;

/// <summary>Real X input through the xdotool command, every call bounded in time.</summary>
public static class XdoTool
{
    /// <summary>True when an xdotool executable is on the PATH.</summary>
    public static bool IsInstalled()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, "xdotool"))) return true;
        return false;
    }

    /// <summary>Runs xdotool with the arguments; a call that outlives <paramref name="timeoutSeconds"/> is killed.</summary>
    public static (int ExitCode, string Output) Run(int timeoutSeconds, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, "xdotool " + string.Join(' ', args) + " timed out after " + timeoutSeconds + " s");
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result + errors.Result);
    }

    /// <summary>The first window whose name matches, waiting for it up to <paramref name="timeoutSeconds"/>; null if none came.</summary>
    public static string? FindWindow(string name, int timeoutSeconds)
    {
        var r = Run(timeoutSeconds, "search", "--sync", "--onlyvisible", "--name", name);
        if (r.ExitCode != 0) return null;
        var first = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return first != null && long.TryParse(first, out _) ? first : null;
    }

    /// <summary>The window's position and size in screen pixels.</summary>
    public static (int X, int Y, int Width, int Height) Geometry(string window)
    {
        var r = Run(10, "getwindowgeometry", "--shell", window);
        int x = 0, y = 0, w = 0, h = 0;
        foreach (var line in r.Output.Split('\n', StringSplitOptions.TrimEntries))
        {
            var kv = line.Split('=');
            if (kv.Length != 2 || !int.TryParse(kv[1], out var v)) continue;
            switch (kv[0]) { case "X": x = v; break; case "Y": y = v; break; case "WIDTH": w = v; break; case "HEIGHT": h = v; break; }
        }
        return (x, y, w, h);
    }

    /// <summary>
    /// A left click at window pixels (origin top left), the button held for a while as a person holds it.
    /// </summary>
    public static void Click(string window, int x, int y)
    {
        var r = Run(10, "mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.12", "mouseup", "1");
        if (r.ExitCode != 0) throw new InvalidOperationException("xdotool click at " + x + "," + y + " failed: " + r.Output);
    }

    /// <summary>Gives a window the keyboard focus.</summary>
    public static void Focus(string window)
    {
        var r = Run(10, "windowfocus", "--sync", window);
        if (r.ExitCode != 0) throw new InvalidOperationException("xdotool windowfocus failed: " + r.Output);
    }

    /// <summary>
    /// A key press to the focused window (X key names: Tab, Return, Escape, Right, space, 1, F11, alt+Return),
    /// held for <paramref name="holdSeconds"/> so a frame sees it down.
    /// </summary>
    public static void Key(string key, double holdSeconds = 0.06) => Keys(new[] { key }, holdSeconds);

    /// <summary>Keys held down together for <paramref name="holdSeconds"/>, then let go.</summary>
    public static void Keys(string[] keys, double holdSeconds)
    {
        var args = new List<string>();
        foreach (var k in keys) { args.Add("keydown"); args.Add(k); }
        args.Add("sleep");
        args.Add(holdSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        foreach (var k in keys) { args.Add("keyup"); args.Add(k); }
        var r = Run(10, args.ToArray());
        if (r.ExitCode != 0) throw new InvalidOperationException("xdotool keys " + string.Join('+', keys) + " failed: " + r.Output);
    }
}
