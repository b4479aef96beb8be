/*
 * Reads the arguments from left to right into a fresh options object and stops at the first one it
 * cannot accept. TryParse handles the flags without a value itself, then finds the value of the
 * others, either after an equals sign or in the next argument. Apply converts and checks that
 * value and stores it, with PositiveInt doing so for whole numbers that have a lower limit.
 * Failure is reported by a false result and a message, not by an exception. When a flag is
 * repeated, the later value wins.
 */
using System.Globalization;

namespace Nerimo.Desktop;

/// <summary>Turns the command line into <see cref="GameOptions"/>; a bad flag or value is one clear message.</summary>
public static class CommandLine
{
    public const string Usage =
        "Usage: Nerimo [--headless] [--frames N] [--seed S] [--autostart] [--autoplay] [--matches N]\n" +
        "              [--match-time SECONDS] [--report FILE] [--screenshot PATH] [--screenshot-frame N]\n" +
        "              [--data-dir DIR] [--offline] [--debug-positions FILE] [--width W] [--height H]";

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="message"/> says what was wrong (or is <see cref="Usage"/> for --help).</summary>
    public static bool TryParse(string[] args, out GameOptions options, out string message)
    {
        // Set before any parsing, so on failure the caller still receives an object, holding
        // whatever was read before the bad argument.
        options = new GameOptions();
        message = null;
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            string value = null;
            int eq = flag.IndexOf('=');
            // Splits at the first equals sign only: --report=a=b.json gives the value a=b.json. An
            // empty value, as in --seed=, is not null, so the next argument is not taken in its
            // place.
            if (flag.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                value = flag.Substring(eq + 1);
                flag = flag.Substring(0, eq);
            }

            switch (flag)
            {
                case "--help":
                case "-h":
                    // Help also returns false, so a caller can tell it from an error only by the
                    // message being Usage.
                    message = Usage;
                    return false;
                // Here continue goes on with the outer loop, past the value handling below.
                case "--headless": options.Headless = true; continue;
                case "--autostart": options.AutoStart = true; continue;
                case "--autoplay": options.AutoPlay = true; continue;
                case "--offline": options.Offline = true; continue;
            }

            // Checked before a value is looked for, so a misspelt last flag is called unknown and
            // not short of a value. The message quotes the whole argument, including any part
            // after the equals sign.
            if (!IsValueFlag(flag))
            {
                message = "Nerimo: unknown flag '" + args[i] + "' (try --help)";
                return false;
            }
            if (value == null)
            {
                if (i + 1 >= args.Length)
                {
                    message = "Nerimo: " + flag + " needs a value";
                    return false;
                }
                // Advancing the index consumes the value, so the loop does not read it as a flag.
                // It is taken even when it starts with a dash, which lets --seed -5 work.
                value = args[++i];
            }
            if (!Apply(options, flag, value, out message)) return false;
        }
        return true;
    }

    /// <summary>
    /// Must list the same flags as Apply: one named only here would be accepted and its value
    /// dropped, and one named only there would be reported as unknown.
    /// </summary>
    private static bool IsValueFlag(string flag) => flag is "--frames" or "--seed" or "--matches" or "--match-time"
        or "--report" or "--screenshot" or "--screenshot-frame" or "--data-dir" or "--debug-positions" or "--width" or "--height";

    /// <summary>
    /// Numeric flags return from the first switch, so whatever gets past it is a path and shares
    /// the blank check.
    /// </summary>
    private static bool Apply(GameOptions o, string flag, string value, out string message)
    {
        message = null;
        switch (flag)
        {
            case "--frames": return PositiveInt(flag, value, 1, v => o.Frames = v, out message);
            case "--screenshot-frame": return PositiveInt(flag, value, 1, v => o.ScreenshotFrame = v, out message);
            case "--matches": return PositiveInt(flag, value, 1, v => o.Matches = v, out message);
            case "--width": return PositiveInt(flag, value, 64, v => o.Width = v, out message);
            case "--height": return PositiveInt(flag, value, 64, v => o.Height = v, out message);
            case "--seed":
                // Negative seeds are allowed; text that is no number or does not fit an int is
                // refused.
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                {
                    message = "Nerimo: --seed needs a whole number, not '" + value + "'";
                    return false;
                }
                o.Seed = seed;
                return true;
            case "--match-time":
                // The invariant culture makes 2.5 mean the same under every system locale. Parsing
                // alone would let NaN and infinity through, and NaN would also pass the t <= 0
                // test, hence the finite check.
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !float.IsFinite(t) || t <= 0f)
                {
                    message = "Nerimo: --match-time needs a positive number of seconds, not '" + value + "'";
                    return false;
                }
                o.MatchTime = t;
                return true;
        }

        if (string.IsNullOrWhiteSpace(value))
        {
            message = "Nerimo: " + flag + " needs a path";
            return false;
        }
        switch (flag)
        {
            case "--report": o.ReportPath = value; break;
            case "--screenshot": o.ScreenshotPath = value; break;
            case "--data-dir": o.DataDir = value; break;
            case "--debug-positions": o.DebugPositionsPath = value; break;
        }
        return true;
    }

    /// <summary>
    /// Calls the setter only after the value has passed, so a refused one leaves the option as it
    /// was. With a minimum of 64, 64 is stored, while 63, 64.5 and numbers too large for an int are
    /// refused.
    /// </summary>
    private static bool PositiveInt(string flag, string value, int min, Action<int> set, out string message)
    {
        message = null;
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
        {
            message = "Nerimo: " + flag + " needs a whole number of at least " + min.ToString(CultureInfo.InvariantCulture) + ", not '" + value + "'";
            return false;
        }
        set(v);
        return true;
    }
}
