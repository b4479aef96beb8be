using System.Globalization;
using Nerimo.Desktop;
using Nerimo.Platform;

/// <summary>The game behind the host's seam: its flags, its scene, its report.</summary>
public sealed class NerimoGame : IGame
{
    private readonly List<GameFlag> _flags;

    public NerimoGame(GameOptions options = null)
    {
        Options = options ?? new GameOptions();
        var o = Options;
        _flags = new List<GameFlag>
        {
            new("--autostart", null, "start a match at once", _ => { o.AutoStart = true; return null; }),
            new("--autoplay", null, "a bot plays: starts, taps items, answers the quiz, returns to the menu", _ => { o.AutoPlay = true; return null; }),
            new("--matches", "N", "matches the bot plays", v => HostCommandLine.PositiveInt(Title, "--matches", v, 1, int.MaxValue, n => o.Matches = n)),
            new("--match-time", "SECONDS", "match length, for quick runs", SetMatchTime),
            new("--report", "FILE", "write a JSON run report at exit", v => Path(v, "--report", p => o.ReportPath = p)),
            new("--offline", null, "act as if there were no network", _ => { o.Offline = true; return null; }),
            new("--debug-positions", "FILE", "every 6 frames, write the state and the window positions of items and buttons", v => Path(v, "--debug-positions", p => o.DebugPositionsPath = p)),
        };
    }

    public GameOptions Options { get; }

    public string Title => Application.ProductName;

    public IReadOnlyList<GameFlag> Flags => _flags;

    public void Prepare(HostServices services) => GameBootstrap.PrepareRecords(services.DataDir);

    public void Load(Engine engine, HostServices services) => GameBootstrap.LoadScene(engine, Options, services);

    public void Shutdown(Engine engine) => GameBootstrap.Shutdown(engine, Options);

    private string SetMatchTime(string value)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !float.IsFinite(t) || t <= 0f || t > GameDataBounds.MaxMatchTime)
            return Title + ": --match-time needs a number of seconds above 0 and at most "
                   + GameDataBounds.MaxMatchTime.ToString(CultureInfo.InvariantCulture) + ", not '" + value + "'";
        Options.MatchTime = t;
        return null;
    }

    private string? Path(string value, string flag, Action<string> set) => HostCommandLine.WritablePath(Title, flag, value, set);
}
