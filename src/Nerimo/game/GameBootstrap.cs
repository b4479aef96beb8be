using com.quorvat.tools.social;
using Nerimo.Platform;

/// <summary>Builds the game on an engine: services, audio, the scene, and the bot and report when asked for.</summary>
public static class GameBootstrap
{
    /// <summary>The scene's parts after <see cref="LoadScene"/>.</summary>
    public static GameScene.Parts Parts { get; private set; }

    public static RunReport Report { get; private set; }

    public static void LoadScene(Engine engine, GameOptions options)
    {
        options ??= new GameOptions();
        Engine.Current = engine;
        SetUpServices(options);
        SetUpAudio(engine, options);

        var gameData = GameScene.LoadGameData();
        if (options.MatchTime.HasValue && options.MatchTime.Value > 0f) gameData.MatchTime = options.MatchTime.Value;

        GameScene.Parts parts = null;
        engine.LoadScene(() =>
        {
            parts = GameScene.Build(gameData, options.AutoStart);
            new SceneObject("KeyboardControls").AddComponent<KeyboardControls>();
            if (options.AutoPlay)
            {
                var bot = new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
                bot.Matches = Math.Max(1, options.Matches);
                bot.StartFromMenu = !options.AutoStart;
            }
            if (!string.IsNullOrEmpty(options.DebugPositionsPath))
                new SceneObject("DebugPositions").AddComponent<DebugPositionWriter>().FilePath = options.DebugPositionsPath;
        });
        Parts = parts;
        Report = new RunReport(parts, options.Seed ?? GameRandom.CurrentSeed);
        Report.Attach();
    }

    /// <summary>
    /// Reads the records of start-up once, quietly and for nothing but the side effect: System.Text.Json
    /// builds its metadata and reading code for a type on first use (about 75 ms for these). Safe on any
    /// thread, so a windowed host runs it on a worker while its window opens; errors are left to the real reads.
    /// </summary>
    public static void PrepareRecords(string dataDir)
    {
        Prepare<LocalServiceState>(string.IsNullOrEmpty(dataDir) ? null : ReadQuietly(Path.Combine(dataDir, LocalGameService.FileName)));
        Prepare<LeaderboardData>(Resources.LoadText(LocalServiceContent.LeaderboardDataPath));
        Prepare<AchievementData>(Resources.LoadText(LocalServiceContent.AchievementDataPath));
        Prepare<GameData>(Resources.LoadText(GameScene.GameDataPath));
    }

    private static void Prepare<T>(string text) => JsonRecord.TryFromJson<T>(text ?? "{}", out _, out _);

    private static string ReadQuietly(string file)
    {
        try { return File.Exists(file) ? File.ReadAllText(file) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static void SetUpServices(GameOptions options)
    {
        NativeServices.UseHeadless();
        var dataDir = !string.IsNullOrEmpty(options.DataDir) ? options.DataDir : Application.DataPath;
        var service = new LocalGameService(dataDir) { Views = new LocalServiceViews() };
        LocalServiceContent.DefineDefault(service);
        NativeServices.UseGameService(service);
        NativeServices.Network = new NetworkReachability(forceOffline: options.Offline);
        NativeServices.Dialogs = new UiDialogPresenter();
        NativeServices.Share = new FolderShareService(Path.Combine(dataDir, "shared"));
        NativeServices.Store = new StoreService();
        if (options.Clipboard != null) NativeServices.Clipboard = options.Clipboard;
    }

    private static void SetUpAudio(Engine engine, GameOptions options)
    {
        AudioManager.Instance?.Dispose();
        // The game's own silent back end keeps no records: a headless run may play for hours.
        var audio = new AudioManager(options.AudioBackend ?? new SilentAudioBackend { Recording = false }, options.Seed ?? 1);
        // The sounds are made in the background so the first frame comes sooner. A headless or
        // silent run (tests, soak, bot) waits for them, so it plays the same every time.
        DefaultSoundBank.Register(audio, waitForSongs: options.Headless || audio.Backend is SilentAudioBackend);
        AudioManager.Instance = audio;
        engine.AddSystem(new AudioFrameSystem(audio));
    }

    /// <summary>Called by the host before it exits: writes the run report.</summary>
    public static void Shutdown(Engine engine, GameOptions options = null)
    {
        if (Report != null && !string.IsNullOrEmpty(options?.ReportPath)) Report.Write(options.ReportPath, engine);
        Report?.Detach();
    }
}
