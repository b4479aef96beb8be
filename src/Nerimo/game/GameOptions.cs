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

    /// <summary>No window: frames run as fast as possible on a fixed step.</summary>
    public bool Headless;

    /// <summary>Exit after this many frames (null: run until quit).</summary>
    public int? Frames;

    /// <summary>Where to save a PNG of the screen (at exit, or after <see cref="ScreenshotFrame"/>).</summary>
    public string ScreenshotPath;
    public int? ScreenshotFrame;

    /// <summary>Window (or headless screen) size in pixels.</summary>
    public int Width = 1280;
    public int Height = 720;

    /// <summary>The sound output the host provides (the silent one when null).</summary>
    public Nerimo.Platform.IAudioBackend AudioBackend;

    /// <summary>The system clipboard the host provides (an in-memory one when null).</summary>
    public Nerimo.Platform.IClipboard Clipboard;
}
