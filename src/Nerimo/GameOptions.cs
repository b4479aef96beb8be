using Nerimo.Platform;

/// <summary>The game's start-up choices of a run (its own flags; the host's are in <c>HostOptions</c>).</summary>
public sealed class GameOptions
{
    /// <summary>Where settings and game data live (null: the platform's data folder).</summary>
    public string? DataDir;

    /// <summary>The run's seed, for the report and the sounds (null: the generator's own).</summary>
    public int? Seed;

    public bool AutoStart;
    public bool AutoPlay;

    /// <summary>What the bot plays with (--autoplay-with): the pointer, the keyboard or a gamepad.</summary>
    public InputDevice AutoPlayDevice = InputDevice.Pointer;
    public int Matches = 1;
    public bool Offline;

    /// <summary>The online game service to use (--service); null: NERIMO_SERVICE_URL, then the stored option, else the local service.</summary>
    public string? ServiceUrl;
    public string? ReportPath;

    /// <summary>Overrides the match length (seconds), for quick test runs.</summary>
    public float? MatchTime;

    /// <summary>Writes the screen positions of tappable items to this file each frame (for outside-driven tests).</summary>
    public string? DebugPositionsPath;

    /// <summary>Walks to this screen and stays there (for layout screenshots); null plays normally.</summary>
    public string? Show;
}
