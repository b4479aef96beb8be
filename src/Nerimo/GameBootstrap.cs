using com.quorvat.tools.social;
using Nerimo.Platform;

/// <summary>Builds the game on an engine: services, audio, the scene, and the bot and report when asked for.</summary>
public static class GameBootstrap
{
    // Both are set by LoadScene and read only after it.
    /// <summary>The scene's parts after <see cref="LoadScene"/>.</summary>
    public static GameScene.Parts Parts { get; private set; } = null!;

    public static RunReport Report { get; private set; } = null!;

    public static void LoadScene(Engine engine, GameOptions options, HostServices? services = null)
    {
        options ??= new GameOptions();
        services ??= new HostServices { DataDir = options.DataDir, Seed = options.Seed };
        // The host's choices win where it made them: it owns the data folder and the seed.
        if (!string.IsNullOrEmpty(services.DataDir)) options.DataDir = services.DataDir;
        if (services.Seed.HasValue) options.Seed = services.Seed;
        Engine.Current = engine;
        SetUpServices(options, services);
        SetUpAudio(engine, options, services);

        var gameData = GameScene.LoadGameData();
        if (options.MatchTime is float t && t > 0f && t <= GameDataBounds.MaxMatchTime) gameData.MatchTime = t;

        GameScene.Parts? parts = null;
        engine.LoadScene(() =>
        {
            parts = GameScene.Build(gameData, options.AutoStart);
            new SceneObject("KeyboardControls").AddComponent<KeyboardControls>();
            new SceneObject("WindowFocusPause").AddComponent<WindowFocusPause>();
            if (options.AutoPlay)
            {
                var bot = new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
                bot.Matches = Math.Max(1, options.Matches);
                bot.StartFromMenu = !options.AutoStart;
                bot.Device = options.AutoPlayDevice;
                // The bot says yes to a rating now and then: it must not start a browser on the machine.
                Application.UrlOpener = null;
            }
            if (!string.IsNullOrEmpty(options.Show))
                new SceneObject("ScreenVisit").AddComponent<ScreenVisit>().Target = options.Show;
            if (!string.IsNullOrEmpty(options.DebugPositionsPath))
                new SceneObject("DebugPositions").AddComponent<DebugPositionWriter>().FilePath = options.DebugPositionsPath;
        });
        // LoadScene runs the build before it returns.
        Parts = parts!;
        Report = new RunReport(Parts, options.Seed ?? GameRandom.CurrentSeed);
        Report.Attach();
    }

    /// <summary>
    /// Reads the records of start-up once, quietly and for nothing but the side effect: System.Text.Json
    /// builds its metadata and reading code for a type on first use (about 75 ms for these). Safe on any
    /// thread, so a windowed host runs it on a worker while its window opens; errors are left to the real reads.
    /// </summary>
    public static void PrepareRecords(string? dataDir)
    {
        LocalGameService.WarmUp(dataDir);
        Prepare<LeaderboardData>(Resources.LoadText(LocalServiceContent.LeaderboardDataPath));
        Prepare<AchievementData>(Resources.LoadText(LocalServiceContent.AchievementDataPath));
        Prepare<GameData>(Resources.LoadText(GameScene.GameDataPath));
    }

    private static void Prepare<T>(string? text) => JsonRecord.TryFromJson<T>(text ?? "{}", out _, out _);

    private static void SetUpServices(GameOptions options, HostServices host)
    {
        NativeServices.UseHeadless();
        var dataDir = !string.IsNullOrEmpty(options.DataDir) ? options.DataDir : Application.DataPath;
        var online = OnlineService(options, dataDir, host.DataReadOnly);
        if (online != null) NativeServices.UseGameService(online);
        else
        {
            // The player's id also lives in the stored settings, so a lost service file cannot take it.
            var service = new LocalGameService(dataDir, readOnly: host.DataReadOnly, integritySalt: SocialSettings.Current.ScoreHashSalt)
            {
                Views = new LocalServiceViews(),
                RememberedPlayerId = StoredSettings.GetString(LeaderboardManager.PlayerIdKey, ""),
            };
            LocalServiceContent.DefineDefault(service);
            NativeServices.UseGameService(service);
        }
        NativeServices.Network = new NetworkReachability(forceOffline: options.Offline);
        NativeServices.Dialogs = new UiDialogPresenter();
        NativeServices.Share = new FolderShareService(Path.Combine(dataDir, "shared"));
        NativeServices.Store = new StoreService();
        if (host.Clipboard != null) NativeServices.Clipboard = host.Clipboard;
    }

    /// <summary>The stored option naming the online game service.</summary>
    public const string ServiceUrlSetting = "options_service_url";
    public const string ServiceUrlVariable = "NERIMO_SERVICE_URL";
    public const string PlayerNameVariable = "NERIMO_PLAYER_NAME";

    /// <summary>The online service from the flag, the environment or the stored option (in that order); null for the local one.</summary>
    private static OnlineGameService? OnlineService(GameOptions options, string dataDir, bool readOnly)
    {
        var (raw, source) = !string.IsNullOrWhiteSpace(options.ServiceUrl) ? (options.ServiceUrl, "--service")
            : !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(ServiceUrlVariable)) ? (Environment.GetEnvironmentVariable(ServiceUrlVariable), ServiceUrlVariable)
            : (StoredSettings.GetString(ServiceUrlSetting, ""), ServiceUrlSetting);
        if (string.IsNullOrWhiteSpace(raw)) return null;
        if (!Uri.TryCreate(raw.Trim(), UriKind.Absolute, out var url) || !OnlineGameService.IsUsableUrl(url))
        {
            Log.Warning("GameBootstrap: " + source + " is not an http or https address; using the local game service");
            return null;
        }
        var name = Environment.GetEnvironmentVariable(PlayerNameVariable);
        if (string.IsNullOrWhiteSpace(name)) name = Environment.UserName;
        Log.Info("GameBootstrap: online game service at " + UrlCredentials.Redact(new Uri(url.GetLeftPart(UriPartial.Authority))));
        // A second instance on the folder keeps its queue in memory: the first one's file stays the first one's.
        return new OnlineGameService(url, dataDir, name, readOnly: readOnly) { Views = new LocalServiceViews() };
    }

    private static void SetUpAudio(Engine engine, GameOptions options, HostServices host)
    {
        AudioManager.Instance?.Dispose();
        // The game's own silent back end keeps no records: a headless run may play for hours.
        var audio = new AudioManager(host.Audio ?? new SilentAudioBackend { Recording = false }, options.Seed ?? 1);
        // The sounds are made in the background so the first frame comes sooner. A headless or
        // silent run (tests, soak, bot) waits for them, so it plays the same every time.
        // Made once per build and kept in the data folder: making them is most of a headless start.
        var dataDir = !string.IsNullOrEmpty(options.DataDir) ? options.DataDir : Application.DataPath;
        // A release ships them in its assets (made by scripts/publish.sh), so even a first start reads them.
        var cache = string.IsNullOrEmpty(dataDir) ? null : new SoundCache(Path.Combine(dataDir, "cache", "sounds"), Path.Combine(Resources.Root, "Sounds"), readOnly: host.DataReadOnly || host.CacheReadOnly, recipes: typeof(DefaultSoundBank));
        DefaultSoundBank.Register(audio, waitForSongs: host.Headless || audio.Backend is SilentAudioBackend, cache);
        AudioManager.Instance = audio;
        engine.AddSystem(new AudioFrameSystem(audio));
    }

    /// <summary>Called by the host before it exits: writes the run report.</summary>
    public static void Shutdown(Engine engine, GameOptions? options = null)
    {
        if (Report != null && !string.IsNullOrEmpty(options?.ReportPath)) Report.Write(options.ReportPath, engine);
        Report?.Detach();
    }
}
