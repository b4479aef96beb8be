/*
 * Connects the game to the host through IGame. The constructor builds the flag table, whose
 * handlers check a value and write it into the shared Options object while the command line is
 * parsed. Load later hands that same object to GameBootstrap to build the scene, and Shutdown uses
 * it to decide whether a run report is written. RenderSounds stands apart: it needs no engine or
 * instance and returns a process exit code.
 */
using System.Globalization;
using Nerimo.Desktop;
using Nerimo.Platform;

/// <summary>The game behind the host's seam: its flags, its scene, its report.</summary>
public sealed class NerimoGame : IGame
{
    private readonly List<GameFlag> _flags;

    public NerimoGame(GameOptions? options = null)
    {
        // A caller's object is used directly, not copied, so parsing changes it. It must be set
        // before the table is built, because the lambdas capture it.
        Options = options ?? new GameOptions();
        var o = Options;
        // Each handler returns null when it accepts the value, or one line of error text. The
        // handler for rendering sounds only has its path checked and stores nothing, since that
        // run is done by RenderSounds.
        _flags = new List<GameFlag>
        {
            new("--autostart", null, "start a match at once", _ => { o.AutoStart = true; return null; }),
            new("--autoplay", null, "a bot plays: starts, taps items, answers the quiz, returns to the menu", _ => { o.AutoPlay = true; return null; }),
            new("--autoplay-with", "DEVICE", "what the bot plays with: mouse (default), keyboard or gamepad", SetAutoPlayDevice),
            new("--matches", "N", "matches the bot plays", v => HostCommandLine.PositiveInt(Title, "--matches", v ?? "", 1, int.MaxValue, n => o.Matches = n)),
            new("--match-time", "SECONDS", "match length, for quick runs", SetMatchTime),
            new("--report", "FILE", "write a JSON run report at exit", v => Path(v, "--report", p => o.ReportPath = p)),
            new("--service", "URL", "use the online game service at URL (also NERIMO_SERVICE_URL)", SetServiceUrl),
            new("--offline", null, "act as if there were no network", _ => { o.Offline = true; return null; }),
            new("--show", "SCREEN", "walk to one screen and stay there: " + string.Join(", ", ScreenVisit.Screens), ShowScreen),
            new(RenderSoundsFlag, "DIR", "write every sound and song as a WAV file into DIR, and at their in-game level into DIR/mix, and exit", v => Path(v, RenderSoundsFlag, _ => { })),
            new("--debug-positions", "FILE", "every 6 frames, write the state and the window positions of items and buttons", v => Path(v, "--debug-positions", p => o.DebugPositionsPath = p)),
        };
    }

    /// <summary>
    /// Names are matched exactly and in lower case; a missing value ends in the default branch too.
    /// </summary>
    private string? SetAutoPlayDevice(string? value)
    {
        switch (value)
        {
            case "mouse": Options.AutoPlayDevice = InputDevice.Pointer; return null;
            case "keyboard": Options.AutoPlayDevice = InputDevice.Keyboard; return null;
            case "gamepad": Options.AutoPlayDevice = InputDevice.Gamepad; return null;
            default: return Title + ": --autoplay-with needs mouse, keyboard or gamepad, not '" + value + "'";
        }
    }

    public const string RenderSoundsFlag = "--render-sounds";

    /// <summary>
    /// CommandLine takes this reference before parsing and reads it afterwards, so the instance
    /// must stay the same for the life of the game.
    /// </summary>
    public GameOptions Options { get; }

    /// <summary>Writes the sound bank to WAV files; the exit code of the run.</summary>
    public static int RenderSounds(string? directory)
    {
        // A value starting with "--" is most likely the next flag: in "--render-sounds --offline"
        // the directory was forgotten, and a folder of that name should not be created.
        if (string.IsNullOrWhiteSpace(directory) || directory.StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine(Application.ProductName + ": " + RenderSoundsFlag + " needs a directory");
            return 2;
        }
        var files = DefaultSoundBank.RenderToWav(directory);
        // A folder that cannot take the files is a bad value, like any other.
        if (files == null) return 2;
        Console.WriteLine(Application.ProductName + ": " + files.Count + " sounds written to " + System.IO.Path.GetFullPath(directory));
        return 0;
    }

    public string Title => Application.ProductName;

    public string Version => Application.Version;

    public string? IconPath => System.IO.Path.Combine(Resources.Root, "icon.png");

    public IReadOnlyList<GameFlag> Flags => _flags;

    /// <summary>
    /// Only warms up the reading of records and may run on a worker thread, so nothing in Load may
    /// rely on its having finished.
    /// </summary>
    public void Prepare(HostServices services) => GameBootstrap.PrepareRecords(services.DataDir);

    /// <summary>
    /// LoadScene writes the host's data folder and seed into Options where the host has set them,
    /// so both can differ afterwards from what was parsed.
    /// </summary>
    public void Load(Engine engine, HostServices services) => GameBootstrap.LoadScene(engine, Options, services);

    public void Shutdown(Engine engine) => GameBootstrap.Shutdown(engine, Options);

    private string? SetMatchTime(string? value)
    {
        // The finite check is needed because parsing accepts NaN, which would pass both range
        // comparisons. The invariant culture makes "2.5" valid on every machine, while "2,5" is
        // refused. The upper limit itself is allowed; LoadScene tests the same range again but
        // ignores a bad value silently.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !float.IsFinite(t) || t <= 0f || t > GameDataBounds.MaxMatchTime)
            return Title + ": --match-time needs a number of seconds above 0 and at most "
                   + GameDataBounds.MaxMatchTime.ToString(CultureInfo.InvariantCulture) + ", not '" + HostCommandLine.Echo(value) + "'";
        Options.MatchTime = t;
        return null;
    }

    private string? ShowScreen(string? value)
    {
        if (value == null || Array.IndexOf(ScreenVisit.Screens, value) < 0)
            return Title + ": --show needs one of " + string.Join(", ", ScreenVisit.Screens) + ", not '" + HostCommandLine.Echo(value) + "'";
        Options.Show = value;
        return null;
    }

    private string? SetServiceUrl(string? value)
    {
        // Being absolute is not enough, since other schemes parse as well. The rejected text is
        // redacted before it is shown, as an address can carry a user name and password.
        if (!Uri.TryCreate(value, UriKind.Absolute, out var url) || !OnlineGameService.IsUsableUrl(url))
            return Title + ": --service needs an http or https address, not '" + UrlCredentials.Redact(value ?? "") + "'";
        Options.ServiceUrl = url.AbsoluteUri;
        return null;
    }

    /// <summary>
    /// Adds the title for error messages. Because this method hides the framework's Path class
    /// here, that class is written as System.IO.Path throughout.
    /// </summary>
    private string? Path(string? value, string flag, Action<string> set) => HostCommandLine.WritablePath(Title, flag, value, set);
}
