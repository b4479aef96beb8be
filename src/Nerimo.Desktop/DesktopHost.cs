using System.Diagnostics;
using System.Runtime;
using Nerimo.Platform;
using Raylib_cs;

namespace Nerimo.Desktop;

/// <summary>
/// Runs the game: with a Raylib window (real time, real input, the 3D renderer) or headless (fixed step,
/// frames as fast as possible). Both drive the same <see cref="Engine.RunFrame"/>.
/// </summary>
public sealed class DesktopHost
{
    public const string NoDisplayMessage = "Nerimo: no display found (set DISPLAY or use xvfb-run, or pass --headless)";

    /// <summary>Longest frame the game sees, so a stalled frame cannot skip a whole match.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>The runtime's record of the methods compiled in a windowed start, in the data folder.</summary>
    public const string JitProfileName = "startup.jitprofile";

    private readonly GameOptions _options;
    private Engine _engine;
    private bool _screenshotTaken;

    public DesktopHost(GameOptions options) => _options = options ?? new GameOptions();

    /// <summary>Runs until the frame limit, a quit request or the window closing; returns the exit code.</summary>
    public int Run()
    {
        if (!_options.Headless && (!HasDisplay() || !X11Display.CanOpen()))
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }

        PrepareDataFolder();
        if (!_options.Headless) return RunWindow();
        MakeEngine(SettingsStore.InFolder(_options.DataDir));
        return RunHeadless();
    }

    /// <summary>True when an X display is named in the environment (the window needs X11 or XWayland).</summary>
    public static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private void PrepareDataFolder()
    {
        var dataDir = !string.IsNullOrWhiteSpace(_options.DataDir) ? Path.GetFullPath(_options.DataDir) : Application.DataPath;
        _options.DataDir = dataDir;
        Application.DataPath = dataDir;
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) { Log.Warning("Host: cannot create the data folder " + dataDir + ": " + e.Message); }
    }

    private void MakeEngine(SettingsStore settings)
    {
        Application.UrlOpener = SystemBrowser.Open;
        Application.ResetQuit();
        if (_options.Seed.HasValue) GameRandom.Seed(_options.Seed.Value);

        _engine = new Engine(settings)
        {
            ScreenWidth = _options.Width,
            ScreenHeight = _options.Height,
        };
    }

    private int RunHeadless()
    {
        if (_options.ScreenshotPath != null) Log.Warning("Host: no screenshot in headless mode (there is no picture)");
        GameBootstrap.LoadScene(_engine, _options);
        const float step = 1f / 60f;
        while (!Application.QuitRequested && !FrameLimitReached()) _engine.RunFrame(step);
        Finish();
        return 0;
    }

    private int RunWindow()
    {
        // From the second start on, the runtime compiles the methods of the last start on other cores.
        ProfileOptimization.SetProfileRoot(_options.DataDir);
        ProfileOptimization.StartProfile(JitProfileName);
        // File reads and JSON set-up that the first frame needs, done on workers while the window opens.
        var settings = Task.Run(() => SettingsStore.InFolder(_options.DataDir));
        var records = Task.Run(() => GameBootstrap.PrepareRecords(_options.DataDir));
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(_options.Width, _options.Height, Application.ProductName);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }
        MakeEngine(settings.GetAwaiter().GetResult());
        // Escape belongs to the game (pause), not to Raylib.
        Raylib.SetExitKey(KeyboardKey.Null);
        int targetFps = Application.TargetFrameRate;
        Raylib.SetTargetFPS(targetFps);

        var renderer = new RaylibRenderer();
        renderer.Ui = MakeUiRenderer();
        var input = new RaylibInput();
        _engine.Renderer = renderer;
        SyncScreenSize();
        var audio = new RaylibAudioBackend();
        _options.AudioBackend = audio;
        _options.Clipboard = new RaylibClipboard();
        WaitFor(records);
        GameBootstrap.LoadScene(_engine, _options);

        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        bool first = true;
        try
        {
            while (!Application.QuitRequested && !FrameLimitReached() && !Raylib.WindowShouldClose())
            {
                if (Application.TargetFrameRate != targetFps)
                {
                    targetFps = Application.TargetFrameRate;
                    Raylib.SetTargetFPS(targetFps);
                }
                double now = clock.Elapsed.TotalSeconds;
                float dt = first ? 1f / Math.Max(1, targetFps) : (float)Math.Clamp(now - last, 0.0, MaxFrameTime);
                last = now;
                first = false;

                SyncScreenSize();
                input.Feed(_engine.Input, _engine.ScreenHeight);

                Raylib.BeginDrawing();
                _engine.RunFrame(dt);
                if (ScreenshotDue()) SaveScreenshot();
                Raylib.EndDrawing();
            }

            if (_options.ScreenshotPath != null && !_screenshotTaken)
            {
                // Closed by the window or a quit request before the planned frame: show the last state.
                Raylib.BeginDrawing();
                renderer.Render(_engine);
                SaveScreenshot();
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Finish();
            _engine.Renderer = null;
            renderer.Ui?.Dispose();
            renderer.Dispose();
            // The manager closes its back end.
            if (AudioManager.Instance != null) AudioManager.Instance.Dispose();
            else audio.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void WaitFor(Task preparation)
    {
        // A failed preparation costs only time: the scene's own reads report any real fault.
        try { preparation.Wait(); }
        catch (AggregateException e) { Log.Warning("Host: preparing the records failed: " + e.InnerException?.Message); }
    }

    private static RaylibUiRenderer MakeUiRenderer()
    {
        // Without its fonts the UI cannot draw; the 3D scene still runs.
        try { return new RaylibUiRenderer(); }
        catch (Exception e)
        {
            Log.Error("Host: the UI renderer could not start: " + e.Message);
            return null;
        }
    }

    private void SyncScreenSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0)
        {
            _engine.ScreenWidth = w;
            _engine.ScreenHeight = h;
        }
    }

    private bool FrameLimitReached() => _options.Frames.HasValue && _engine.FrameCount >= _options.Frames.Value;

    private bool ScreenshotDue()
    {
        if (_options.ScreenshotPath == null || _screenshotTaken) return false;
        int frame = _engine.FrameCount;
        if (_options.ScreenshotFrame.HasValue) return frame >= _options.ScreenshotFrame.Value;
        return Application.QuitRequested || (_options.Frames.HasValue && frame >= _options.Frames.Value);
    }

    private void SaveScreenshot()
    {
        _screenshotTaken = true;
        try
        {
            var picture = RaylibRenderer.CaptureScreen();
            var full = Path.GetFullPath(_options.ScreenshotPath);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            AtomicFile.WriteAllBytes(full, picture.EncodePng());
            Log.Info("Host: screenshot saved to " + full);
        }
        catch (Exception e)
        {
            Log.Error("Host: could not save the screenshot " + _options.ScreenshotPath + ": " + e.Message);
        }
    }

    private void Finish()
    {
        try { GameBootstrap.Shutdown(_engine, _options); }
        catch (Exception e) { Log.Error("Host: game shutdown failed: " + e.Message); }
        _engine.Shutdown();
    }
}
