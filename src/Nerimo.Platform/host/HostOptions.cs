namespace Nerimo.Platform;

/// <summary>What a host was asked for on its command line: the window, the clock, where data lives.</summary>
public sealed class HostOptions
{
    /// <summary>No window: frames run as fast as possible on a fixed step.</summary>
    public bool Headless;

    /// <summary>Exit after this many frames (null: run until quit).</summary>
    public int? Frames;

    /// <summary>Seeds the shared random generator (null: a seed of the clock).</summary>
    public int? Seed;

    /// <summary>Where to save a PNG of the screen (at exit, or after <see cref="ScreenshotFrame"/>).</summary>
    public string? ScreenshotPath;
    public int? ScreenshotFrame;

    /// <summary>Where settings and game data live (null: the platform's data folder).</summary>
    public string? DataDir;

    /// <summary>Read the data folder but write nothing to it (another instance owns it).</summary>
    public bool DataReadOnly;

    /// <summary>The data folder's cache folder cannot be used (already logged once): nothing is cached this run.</summary>
    public bool CacheReadOnly;

    /// <summary>Window (or headless screen) size in pixels.</summary>
    public int Width = 1280;
    public int Height = 720;

    /// <summary>The size came from the command line (it then wins over a stored one).</summary>
    public bool SizeGiven;

    /// <summary>Start fullscreen (true) or windowed (false); null: as the window was left.</summary>
    public bool? Fullscreen;
}
