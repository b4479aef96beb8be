using System.Numerics;

namespace Nerimo.Platform;

/// <summary>
/// Runs the engine without a window on a fixed clock: tests build a scene, step frames, inject
/// pointer and key input at screen points, and read the log and the stored settings.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public Engine Engine { get; }

    /// <summary>Seconds per frame.</summary>
    public float Step { get; set; } = 1f / 60f;

    public HeadlessHost(string? dataDir = null, int width = 1280, int height = 720, int? seed = 1, bool readOnlyData = false)
    {
        var settings = dataDir == null ? new SettingsStore(null) : SettingsStore.InFolder(dataDir, readOnlyData);
        Engine = new Engine(settings) { ScreenWidth = width, ScreenHeight = height };
        if (seed.HasValue) GameRandom.Seed(seed.Value);
        Application.ResetQuit();
    }

    public SettingsStore Settings => Engine.Settings;

    public void RunFrame() => Engine.RunFrame(Step);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(Step);
    }

    /// <summary>Steps frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.RunFrame(Step);
        }
        return condition();
    }

    /// <summary>Runs for a span of game time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / Step - 1e-4f));

    public void PointerMove(Vector2 p) => Engine.Input.QueuePointerMove(p);
    public void PointerDown(Vector2 p) => Engine.Input.QueuePointerDown(p);
    public void PointerUp(Vector2 p) => Engine.Input.QueuePointerUp(p);

    /// <summary>A tap: down and up at the point, both seen in the next frame.</summary>
    public void Tap(Vector2 p)
    {
        Engine.Input.QueuePointerDown(p);
        Engine.Input.QueuePointerUp(p);
    }

    public void PressKey(KeyCode key)
    {
        Engine.Input.QueueKeyDown(key);
        Engine.Input.QueueKeyUp(key);
    }

    public void Type(string text)
    {
        foreach (var c in text) Engine.Input.QueueCharacter(c);
    }

    public List<LogEntry> LogEntries => Log.Entries;

    /// <summary>
    /// Runs a whole game without a window: loads it, steps fixed frames until it quits or the frame
    /// limit is reached, lets it finish, and returns the exit code.
    /// </summary>
    /// <param name="signals">Quit handlers already in place (the host's start puts them in first), or null for new ones.</param>
    public static int RunGame(IGame game, HostOptions options, QuitSignals? signals = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        options ??= new HostOptions();
        using var host = new HeadlessHost(options.DataDir, options.Width, options.Height, options.Seed, options.DataReadOnly);
        using var own = signals == null ? new QuitSignals() : null;
        (signals ?? own!).Attach(host.Engine);
        var services = new HostServices { DataDir = options.DataDir ?? Application.DataPath, Seed = options.Seed, Headless = true, DataReadOnly = options.DataReadOnly, CacheReadOnly = options.CacheReadOnly };
        game.Load(host.Engine, services);
        GameLoop.Run(host.Engine, new FixedStepDriver(host.Step), options.Frames);
        try { game.Shutdown(host.Engine); }
        catch (Exception e) { Log.Error("Host: game shutdown failed: " + e.Message); }
        return 0;
    }

    public void Dispose()
    {
        Engine.Shutdown();
        if (Engine.Current == Engine) Engine.Current = null;
    }
}
