/// <summary>Start-up choices of a run, from the command line.</summary>
public sealed class GameOptions
{
    public int? Seed;
    public bool AutoStart;
    public bool AutoPlay;
    public int Matches = 1;
    public bool Offline;
    public string ReportPath;
    public string DataDir;

    /// <summary>Overrides the match length (seconds), for quick test runs.</summary>
    public float? MatchTime;

    /// <summary>Writes the screen positions of tappable items to this file each frame (for outside-driven tests).</summary>
    public string DebugPositionsPath;
}
