using System.Diagnostics;
using System.Runtime;
using Nerimo.Platform;
using Raylib_cs;

namespace Nerimo.Desktop;

/// <summary>
/// Runs a game: with a Raylib window (real time, real input, the 3D renderer) or headless (the engine's
/// fixed-step <see cref="HeadlessHost"/>). Knows no game: everything game-specific comes through <see cref="IGame"/>.
/// </summary>
public sealed class DesktopHost
{
    public const string NoDisplayText = "no display found (set DISPLAY or use xvfb-run, or pass --headless)";

    /// <summary>Longest frame the game sees, so a stalled frame cannot skip a whole match.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>The runtime's record of the methods compiled in a windowed start, in the cache folder.</summary>
    public const string JitProfileName = "startup.jitprofile";

    /// <summary>The data folder's folder of files that are made again when lost.</summary>
    public const string CacheFolder = "cache";

    private readonly IGame _game;
    private readonly HostOptions _options;
    // Made first thing in the window run, before any frame or hook can reach it.
    private Engine _engine = null!;
    private bool _screenshotTaken;
    // Why the data folder's lock could not be taken although no other game holds it; null when it was taken or is held.
    private string? _noLockReason;

    public DesktopHost(IGame game, HostOptions options)
    {
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _options = options ?? new HostOptions();
    }

    /// <summary>The whole program: parses the command line, runs the game, returns the exit code.</summary>
    public static int Main(IGame game, string[] args)
    {
        if (!HostCommandLine.TryParse(args, game, out var options, out var message, out bool help))
        {
            if (help) Console.WriteLine(message);
            else Console.Error.WriteLine(message);
            return help ? 0 : 2;
        }
        return new DesktopHost(game, options).Run();
    }

    private string NoDisplayMessage => _game.Title + ": " + NoDisplayText;

    /// <summary>Runs until the frame limit, a quit request or the window closing; returns the exit code.</summary>
    public int Run()
    {
        // In place before anything slow, so a signal early in the start still ends it the normal way.
        using var signals = new QuitSignals();
        if (!_options.Headless && (!HasDisplay() || !X11Display.CanOpen()))
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }

        var folderError = PrepareDataFolder();
        if (folderError != null)
        {
            Console.Error.WriteLine(_game.Title + ": " + folderError);
            return 2;
        }
        var dataDir = _options.DataDir!;
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out bool held, out var lockReason);
        if (folderLock == null)
        {
            _options.DataReadOnly = true;
            Console.Error.WriteLine(_game.Title + ": " + (held ? SecondInstanceText(dataDir) : NoLockText(dataDir, lockReason)));
            if (!held) _noLockReason = lockReason ?? "";
        }
        // A second instance keeps its log on the console: the folder belongs to the first.
        using var logFile = folderLock != null ? LogFile.Open(Path.Combine(dataDir, "logs"), _game.Title.ToLowerInvariant()) : null;
        Log.Info("Host: " + _game.Title + " " + _game.Version);
        if (folderLock != null)
        {
            RemoveStaleTemporaries(dataDir);
            _options.CacheReadOnly = !PrepareCache(dataDir);
        }
        // Without a window there is nobody to look at a page: links are logged, not opened.
        Application.UrlOpener = _options.Headless ? null : SystemBrowser.Open;
        if (!_options.Headless) return RunWindow(dataDir, signals);
        if (_options.ScreenshotPath != null) Log.Warning("Host: no screenshot in headless mode (there is no picture)");
        return HeadlessHost.RunGame(_game, _options, signals);
    }

    /// <summary>The line a second instance on the same data folder prints.</summary>
    public static string SecondInstanceText(string dataDir) =>
        "another instance is using the data folder " + dataDir + "; this run saves nothing";

    /// <summary>The line of a run that cannot take the data folder's lock although no other game holds it.</summary>
    public static string NoLockText(string dataDir, string? reason) =>
        "cannot take the lock on the data folder " + dataDir + ": " + reason + "; this run saves nothing";

    /// <summary>Makes the cache folder; false (and one line for every user of it) when it cannot be a folder.</summary>
    private static bool PrepareCache(string dataDir)
    {
        var cache = Path.Combine(dataDir, CacheFolder);
        try
        {
            if (SafeFile.KindOf(cache) is FileKind.Regular or FileKind.Special) throw new IOException(cache + " is a file, not a folder");
            Directory.CreateDirectory(cache);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Host: the cache folder cannot be used (" + e.Message + "); nothing is cached this run, so the start is slower");
            return false;
        }
    }

    /// <summary>The folders our writers put temporary files in; what a killed run left there is removed.</summary>
    private static void RemoveStaleTemporaries(string dataDir)
    {
        int removed = AtomicFile.RemoveStaleTemporaries(dataDir)
            + AtomicFile.RemoveStaleTemporaries(Path.Combine(dataDir, CacheFolder))
            + AtomicFile.RemoveStaleTemporaries(Path.Combine(dataDir, "shared"))
            + SoundCache.RemoveStaleTemporaries(Path.Combine(dataDir, CacheFolder, "sounds"));
        if (removed > 0) Log.Info("Host: removed " + removed + " temporary files an earlier run left in " + dataDir);
    }

    /// <summary>True when an X display is named in the environment (the window needs X11 or XWayland).</summary>
    public static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Makes the data folder; null when it is there, else what stands in the way.</summary>
    private string? PrepareDataFolder()
    {
        var dataDir = !string.IsNullOrWhiteSpace(_options.DataDir) ? Path.GetFullPath(_options.DataDir) : Application.DataPath;
        _options.DataDir = dataDir;
        Application.DataPath = dataDir;
        try
        {
            if (SafeFile.KindOf(dataDir) is FileKind.Regular or FileKind.Special) return "the data folder " + dataDir + " is a file, not a folder";
            Directory.CreateDirectory(dataDir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "cannot make the data folder " + dataDir + ": " + e.Message;
        }
    }

    private void MakeEngine(SettingsStore settings)
    {
        Application.ResetQuit();
        if (_options.Seed.HasValue) GameRandom.Seed(_options.Seed.Value);

        _engine = new Engine(settings)
        {
            ScreenWidth = _options.Width,
            ScreenHeight = _options.Height,
        };
    }

    private int RunWindow(string dataDir, QuitSignals signals)
    {
        if (!_options.DataReadOnly && !_options.CacheReadOnly) StartJitProfile(dataDir);
        // File reads and JSON set-up that the first frame needs, done on workers while the window opens.
        var settings = Task.Run(() => SettingsStore.InFolder(dataDir, _options.DataReadOnly));
        var early = new HostServices { DataDir = _options.DataDir, Seed = _options.Seed, Headless = false };
        var records = Task.Run(() => _game.Prepare(early));
        var icon = Task.Run(LoadIcon);
        // The fonts the last start's first frame drew are rasterised on workers while the window opens.
        var fonts = new RaylibFontCache();
        var fontSizesPath = Path.Combine(dataDir, "cache", FontStartSizes.FileName);
        var startSizes = FontStartSizes.Read(fontSizesPath, Path.Combine(Resources.Root, "Fonts", FontStartSizes.FileName), out bool rewriteSizes);
        fonts.Prepare(MetricsSizes.Concat(startSizes));
        RaylibLog.Install();
        // The engine, the sound device and the scene are made on a worker too when the text metrics can
        // be had from the prepared fonts; nothing of that needs the window. The fonts are the worker's until it ends.
        var scene = Task.Run(() => LoadEarly(settings, records, fonts));
        // Not multisampled: the renderer draws into its own multisampled target from the second frame on.
        // Vsync by default; the stored frame-rate cap (window.fpsCap, 0 for none) comes on top.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.Width, _options.Height, _game.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            try
            {
                var (_, unusedAudio, built) = scene.GetAwaiter().GetResult();
                if (built) Finish();
                if (AudioManager.Instance != null) AudioManager.Instance.Dispose();
                else unusedAudio.Dispose();
            }
            catch (Exception e) { Log.Error("Host: loading the game failed: " + e.Message); }
            fonts.Dispose();
            if (icon.GetAwaiter().GetResult() is { } unused) Raylib.UnloadImage(unused);
            return 2;
        }
        SetIcon(icon);
        var (metrics, audio, loaded) = scene.GetAwaiter().GetResult();
        // Escape belongs to the game (pause), not to Raylib.
        Raylib.SetExitKey(KeyboardKey.Null);
        var placement = new WindowPlacement();
        placement.Restore(_engine.Settings, _options);
        ApplyVideoSettings(_engine.Settings);
        Raylib.SetTargetFPS(Application.TargetFrameRate);

        var renderer = new RaylibRenderer();
        renderer.Ui = MakeUiRenderer(fonts, metrics);
        using var input = new RaylibInput();
        _engine.Renderer = renderer;
        SyncScreenSize();
        if (!loaded)
        {
            WaitFor(records);
            _game.Load(_engine, GameServices(audio));
        }
        // The frames run on this thread; the dialogs may have been made on the loading worker.
        Engine.Current = _engine;
        if (NativeServices.Dialogs is UiDialogPresenter dialogs) dialogs.Attach(_engine);
        // In the second frame: the game's texts take their language in the first one's starts.
        if (_options.DataReadOnly) _engine.MainThread.Post(() => _engine.MainThread.Post(ShowReadOnlyDialog));
        signals.Attach(_engine);

        var driver = new WindowDriver(input, SyncScreenSize, Application.TargetFrameRate, MaxFrameTime, ScreenshotDue, SaveScreenshot, placement);
        try
        {
            GameLoop.Run(_engine, driver, _options.Frames);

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
            if (!_options.DataReadOnly) placement.Save(_engine.Settings);
            Finish();
            _engine.Renderer = null;
            if (!_options.DataReadOnly && !_options.CacheReadOnly && fonts.FirstFrameComplete && (rewriteSizes || !fonts.FirstFrameSizes.SequenceEqual(startSizes)))
                FontStartSizes.Write(fontSizesPath, fonts.FirstFrameSizes);
            renderer.Ui?.Dispose();
            renderer.Dispose();
            // The manager closes its back end.
            if (AudioManager.Instance != null) AudioManager.Instance.Dispose();
            else audio.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    public const string VsyncKey = "window.vsync", FpsCapKey = "window.fpsCap";

    private static void ApplyVideoSettings(SettingsStore settings)
    {
        if (settings.GetInt(VsyncKey, 1) == 0) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        if (settings.HasKey(FpsCapKey)) Application.TargetFrameRate = Math.Clamp(settings.GetInt(FpsCapKey), 0, 1000);
    }

    /// <summary>
    /// From the second start on, the runtime compiles the methods of the last start on other cores. It
    /// reads and writes the profile itself (following links, waiting on pipes), so it is only started
    /// when the name is free or a plain file. Native code has nothing to compile.
    /// </summary>
    private static void StartJitProfile(string dataDir)
    {
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return;
        var root = Path.Combine(dataDir, CacheFolder);
        var path = Path.Combine(root, JitProfileName);
        try
        {
            // Where earlier builds kept it.
            var old = Path.Combine(dataDir, JitProfileName);
            if (new FileInfo(old).LinkTarget == null && SafeFile.KindOf(old) == FileKind.Regular) File.Delete(old);
            Directory.CreateDirectory(root);
            if (new FileInfo(path).LinkTarget != null || SafeFile.KindOf(path) is not (FileKind.Missing or FileKind.Regular))
            {
                Log.Warning("Host: " + path + " is not a plain file; the start-up profile is not used (remove it to have it again)");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Host: no start-up profile in " + root + ": " + e.Message);
            return;
        }
        ProfileOptimization.SetProfileRoot(root);
        ProfileOptimization.StartProfile(JitProfileName);
    }

    private void ShowReadOnlyDialog()
    {
        if (_noLockReason != null)
        {
            NativeServices.Dialogs?.ShowMessage(PlatformTexts.Get("host.noLockTitle", "Datenordner gesperrt"),
                PlatformTexts.Get("host.noLockMessage", "{0} kann den Datenordner nicht für sich sperren: {1}. Du kannst hier spielen, aber dieses Fenster speichert nichts: keinen Rekord und keine Einstellungen.")
                    .Replace("{0}", _game.Title).Replace("{1}", _noLockReason), PlatformTexts.Get("dialog.ok", "OK"), () => { });
            return;
        }
        NativeServices.Dialogs?.ShowMessage(PlatformTexts.Get("host.readOnlyTitle", "Schon geöffnet"),
            PlatformTexts.Get("host.readOnlyMessage", "{0} läuft schon mit dem Datenordner {1}. Du kannst hier spielen, aber dieses Fenster speichert nichts: keinen Rekord und keine Einstellungen.")
                .Replace("{0}", _game.Title).Replace("{1}", _options.DataDir), PlatformTexts.Get("dialog.ok", "OK"), () => { });
    }

    private HostServices GameServices(RaylibAudioBackend audio) => new()
    {
        DataDir = _options.DataDir,
        Seed = _options.Seed,
        Headless = false,
        Audio = audio,
        Clipboard = new RaylibClipboard(),
        DataReadOnly = _options.DataReadOnly,
        CacheReadOnly = _options.CacheReadOnly,
    };

    /// <summary>
    /// On a worker while the window opens: the engine and the sound device, then the text metrics from
    /// the prepared fonts and the game's scene built with them. Without prepared metrics (a font that
    /// did not load) the scene is left to the main thread, which then has the window's fonts.
    /// </summary>
    private (RaylibFontMetrics? Metrics, RaylibAudioBackend Audio, bool Loaded) LoadEarly(Task<SettingsStore> settings, Task records, RaylibFontCache fonts)
    {
        MakeEngine(settings.GetAwaiter().GetResult());
        var audio = new RaylibAudioBackend();
        var metrics = RaylibFontMetrics.FromPrepared(fonts);
        if (metrics == null) return (null, audio, false);
        UiSystem.FontMetrics = metrics;
        WaitFor(records);
        _game.Load(_engine, GameServices(audio));
        return (metrics, audio, true);
    }

    // Decoding needs no window, so it runs on a worker while the window opens.
    private Image? LoadIcon()
    {
        var path = _game.IconPath;
        if (string.IsNullOrEmpty(path)) return null;
        if (!File.Exists(path))
        {
            Log.Warning("Host: icon not found: " + path);
            return null;
        }
        var image = Raylib.LoadImage(path);
        if (image.Width != 0) return image;
        Raylib.UnloadImage(image);
        return null;
    }

    private static void SetIcon(Task<Image?> icon)
    {
        Image? image;
        try { image = icon.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Log.Warning("Host: the icon could not be read: " + e.Message);
            return;
        }
        if (image is not { } decoded) return;
        Raylib.SetWindowIcon(decoded);
        Raylib.UnloadImage(decoded);
    }

    private static void WaitFor(Task preparation)
    {
        // A failed preparation costs only time: the scene's own reads report any real fault.
        try { preparation.Wait(); }
        catch (AggregateException e) { Log.Warning("Host: preparing the records failed: " + e.InnerException?.Message); }
    }

    private static readonly FontKey[] MetricsSizes =
        { new(RaylibFontMetrics.ReferenceSize, false), new(RaylibFontMetrics.ReferenceSize, true) };

    private static RaylibUiRenderer? MakeUiRenderer(RaylibFontCache fonts, RaylibFontMetrics? metrics)
    {
        // Without its fonts the UI cannot draw; the 3D scene still runs.
        try { return new RaylibUiRenderer(fonts, metrics); }
        catch (Exception e)
        {
            Log.Error("Host: the UI renderer could not start: " + e.Message);
            fonts.Dispose();
            return null;
        }
    }

    private void SyncScreenSize(Engine engine) => SyncScreenSize();

    private void SyncScreenSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0)
        {
            _engine.ScreenWidth = w;
            _engine.ScreenHeight = h;
        }
    }

    private bool ScreenshotDue(Engine engine) => ScreenshotDue();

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
        if (_options.ScreenshotPath is not { } path) return;
        try
        {
            var picture = RaylibRenderer.CaptureScreen();
            var full = Path.GetFullPath(path);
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
        try { _game.Shutdown(_engine); }
        catch (Exception e) { Log.Error("Host: game shutdown failed: " + e.Message); }
        _engine.Shutdown();
    }
}
