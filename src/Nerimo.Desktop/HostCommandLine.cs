using System.Globalization;
using System.Text;
using Nerimo.Platform;

namespace Nerimo.Desktop;

/// <summary>
/// Turns a command line into <see cref="HostOptions"/> and hands the game's own flags to the game.
/// A bad flag or value is one clear message.
/// </summary>
public static class HostCommandLine
{
    /// <summary>Window sides the graphics stack can make; beyond this it crashes rather than failing.</summary>
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 16384;

    private static readonly (string Name, string? Value, string Help)[] _hostFlags =
    {
        ("--headless", null, "no window; frames run as fast as possible on a fixed 1/60 s step"),
        ("--frames", "N", "exit after N frames"),
        ("--seed", "S", "seed the shared random generator"),
        ("--screenshot", "PATH", "save a PNG of the last frame (or of frame --screenshot-frame N)"),
        ("--screenshot-frame", "N", "the frame to save with --screenshot"),
        ("--data-dir", "DIR", "where settings and game data live (also NERIMO_DATA_DIR)"),
        ("--width", "W", "window width in pixels (default 1280)"),
        ("--height", "H", "window height in pixels (default 720)"),
        ("--fullscreen", null, "start in borderless fullscreen"),
        ("--windowed", null, "start in a window (even when it was left fullscreen)"),
    };

    /// <summary>The usage text: the host's flags, then the game's.</summary>
    public static string Usage(IGame game)
    {
        var sb = new StringBuilder();
        sb.Append("Usage: ").Append(ProgramName(game)).Append(" [FLAGS]\n");
        foreach (var (name, value, help) in _hostFlags) Line(sb, name, value, help);
        foreach (var flag in game.Flags) Line(sb, flag.Name, flag.ValueName, flag.Help);
        Line(sb, "--version", null, "print the version and exit");
        Line(sb, "--help", null, "show this text");
        return sb.ToString().TrimEnd('\n');
    }

    private static void Line(StringBuilder sb, string name, string? value, string help)
    {
        var left = value == null ? name : name + " " + value;
        // Pads the flag column to 26 characters so the help texts line up: "--screenshot-frame N"
        // has 20 and gets 6 spaces.
        sb.Append("  ").Append(left.PadRight(26)).Append(help).Append('\n');
    }

    private static string ProgramName(IGame game) => game.Title;

    /// <summary>
    /// Parses <paramref name="args"/>. On failure <paramref name="message"/> says what was wrong; for
    /// --help (the usage text) and --version it is what to print, and <paramref name="helpAsked"/> is true.
    /// </summary>
    public static bool TryParse(string[] args, IGame game, out HostOptions options, out string? message, out bool helpAsked)
    {
        options = new HostOptions();
        message = null;
        helpAsked = false;
        var name = ProgramName(game);
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            string? value = null;
            int eq = flag.IndexOf('=');
            if (flag.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                value = flag.Substring(eq + 1);
                flag = flag.Substring(0, eq);
            }

            if (flag is "--help" or "-h")
            {
                message = Usage(game);
                helpAsked = true;
                return false;
            }
            if (flag == "--version")
            {
                message = game.Title + " " + game.Version;
                helpAsked = true;
                return false;
            }
            if (flag == "--headless")
            {
                options.Headless = true;
                continue;
            }
            if (flag is "--fullscreen" or "--windowed")
            {
                if (value != null)
                {
                    message = name + ": " + flag + " takes no value";
                    return false;
                }
                options.Fullscreen = flag == "--fullscreen";
                continue;
            }

            GameFlag? gameFlag = null;
            foreach (var f in game.Flags)
                if (f.Name == flag) { gameFlag = f; break; }

            bool hostValueFlag = IsHostValueFlag(flag);
            if (!hostValueFlag && gameFlag == null)
            {
                message = name + ": unknown flag '" + Echo(args[i]) + "' (try --help)";
                return false;
            }
            if (gameFlag != null && !gameFlag.TakesValue)
            {
                if (value != null)
                {
                    message = name + ": " + flag + " takes no value";
                    return false;
                }
                message = gameFlag.Apply(null);
                if (message != null) return false;
                continue;
            }
            if (value == null)
            {
                if (i + 1 >= args.Length)
                {
                    message = name + ": " + flag + " needs a value";
                    return false;
                }
                value = args[++i];
            }
            message = hostValueFlag || gameFlag == null ? Apply(options, name, flag, value) : gameFlag.Apply(value);
            if (message != null) return false;
        }
        return true;
    }

    private static bool IsHostValueFlag(string flag)
    {
        foreach (var (name, value, _) in _hostFlags)
            if (value != null && name == flag) return true;
        return false;
    }

    private static string? Apply(HostOptions o, string name, string flag, string value)
    {
        switch (flag)
        {
            case "--frames": return PositiveInt(name, flag, value, 1, int.MaxValue, v => o.Frames = v);
            case "--screenshot-frame": return PositiveInt(name, flag, value, 1, int.MaxValue, v => o.ScreenshotFrame = v);
            case "--width": return PositiveInt(name, flag, value, MinWindowSide, MaxWindowSide, v => { o.Width = v; o.SizeGiven = true; });
            case "--height": return PositiveInt(name, flag, value, MinWindowSide, MaxWindowSide, v => { o.Height = v; o.SizeGiven = true; });
            case "--seed":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    return name + ": --seed needs a whole number, not '" + Echo(value) + "'";
                o.Seed = seed;
                return null;
        }

        if (string.IsNullOrWhiteSpace(value)) return name + ": " + flag + " needs a path";
        switch (flag)
        {
            case "--screenshot": o.ScreenshotPath = value; break;
            case "--data-dir": o.DataDir = value; break;
        }
        return null;
    }

    /// <summary>
    /// Takes a path the run will write to, or says at once why it cannot be written: a folder in its
    /// place, a missing or read-only folder around it. Devices such as /dev/stdout are fine.
    /// </summary>
    public static string? WritablePath(string name, string flag, string? value, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(value)) return name + ": " + flag + " needs a path";
        string? problem = null;
        try
        {
            var full = Path.GetFullPath(value);
            switch (SafeFile.KindOf(full))
            {
                case FileKind.Directory:
                    problem = "it is a folder";
                    break;
                case FileKind.Regular:
                    using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
                    break;
                case FileKind.Missing:
                    var dir = Path.GetDirectoryName(full);
                    if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) Directory.CreateDirectory(dir);
                    using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
                    break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The system's text repeats the path: that part is cut short like the value.
            problem = Echo(e.Message.Replace(value, Echo(value), StringComparison.Ordinal), 4 * MaxEcho);
        }
        if (problem != null) return name + ": " + flag + " cannot write '" + Echo(value) + "': " + problem;
        set(value);
        return null;
    }

    /// <summary>Longest part of a refused value a message repeats.</summary>
    public const int MaxEcho = 80;

    /// <summary>
    /// A refused value as a message repeats it: cut after <see cref="MaxEcho"/> characters (with the
    /// length told), control characters shown as '?', so a huge or odd value cannot flood or steer the terminal.
    /// </summary>
    public static string Echo(string? value, int max = MaxEcho)
    {
        if (string.IsNullOrEmpty(value)) return "";
        var shown = value.Length > max ? value[..max] : value;
        var sb = new StringBuilder(shown.Length + 32);
        foreach (var c in shown) sb.Append(char.IsControl(c) ? '?' : c);
        if (value.Length > max) sb.Append("... (").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }

    /// <summary>Reads a whole number in [min, max] or says what was wrong (a helper for games' flags too).</summary>
    public static string? PositiveInt(string name, string flag, string? value, int min, int max, Action<int> set)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
        {
            var range = max == int.MaxValue
                ? "of at least " + min.ToString(CultureInfo.InvariantCulture)
                : "from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture);
            return name + ": " + flag + " needs a whole number " + range + ", not '" + Echo(value) + "'";
        }
        set(v);
        return null;
    }
}
