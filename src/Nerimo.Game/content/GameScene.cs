using System.Numerics;
using com.quorvat.tools.quiz;
using com.quorvat.tools.social;
using com.quorvat.tools.toolkit;
using com.quorvat.tools.velk;
using Nerimo.Platform;

/// <summary>
/// The game's one scene, as a designer would wire it: the sea, the containers, the screens, the fade
/// cover, the game services and the game controller with its helpers.
/// </summary>
public static class GameScene
{
    public const string GameDataPath = "Game/GameData";

    /// <summary>The objects a host or a test wants to reach after the build.</summary>
    public sealed class Parts
    {
        // Build sets every one of these before it returns the parts.
        public GameController Controller = null!;
        public GameServiceController Services = null!;
        public MenuUIController Menu = null!;
        public RunningUIController Running = null!;
        public GameOverUIController GameOver = null!;
        public QuizUIController QuizUI = null!;
        public QuizManager Quiz = null!;
        public InteractionController Interaction = null!;
        public SeaCursor Cursor = null!;
        public Camera MainCamera = null!;
        public VelkLocalizationManager? Localization;
    }

    // The button that carries each screen on takes the keyboard focus when the screen comes up.
    private static void MarkMainButtons(Parts parts)
    {
        static void Mark(VelkButton? b)
        {
            if (b?.Button != null) b.Button.FocusFirst = true;
        }
        foreach (var b in parts.Menu.Buttons)
            if (b != null && b.ActionCommand == "start") Mark(b);
        Mark(parts.Running.InfoResumeButton);
        Mark(parts.Running.ResumeButton);
        Mark(parts.GameOver.MenuButton);
        Mark(parts.QuizUI.QuestionUI?.NextButton);
        Mark(parts.QuizUI.FinishQuizButton);
        if (parts.QuizUI.StartPanel != null)
            foreach (var b in parts.QuizUI.StartPanel.SceneObject.GetComponentsInChildren<VelkButton>(true))
                if (b.ActionCommand == "start") Mark(b);
    }

    // A ring with a dot, dark edged so it reads over light water and dark items alike; it takes no presses.
    private static RectTransform BuildCursorMarker(Transform canvas)
    {
        var edge = UiFactory.CreateImage(canvas, "SeaCursor", Sprite.Ring(0.3f), new Color(0.05f, 0.1f, 0.2f, 0.85f), UiAnchors.BottomLeft, Vector2.Zero, new Vector2(96f, 96f));
        edge.RaycastTarget = false;
        var ring = UiFactory.CreateImage(edge.Transform, "Ring", Sprite.Ring(0.18f), new Color(1f, 0.84f, 0.25f, 1f), UiAnchors.Center, Vector2.Zero, new Vector2(88f, 88f));
        ring.RaycastTarget = false;
        var dot = UiFactory.CreateImage(edge.Transform, "Dot", Sprite.Circle(), new Color(1f, 0.84f, 0.25f, 1f), UiAnchors.Center, Vector2.Zero, new Vector2(14f, 14f));
        dot.RaycastTarget = false;
        edge.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        edge.SceneObject.SetActive(false);
        return edge.RectTransform;
    }

    public static void RegisterTemplates()
    {
        EntityTemplates.RegisterAll();
        EffectTemplates.RegisterAll();
        LevelTemplate.Register();
    }

    /// <summary>The game configuration from the assets, or the built-in defaults when it cannot be read.</summary>
    public static GameData LoadGameData()
    {
        var data = Resources.Load<GameData>(GameDataPath);
        if (data == null)
        {
            Log.Error("GameScene: " + GameDataPath + " is missing or broken; playing with the default configuration");
            data = new GameData { Level = GameDataBounds.BuiltInLevel() };
        }
        data.Quiz ??= new QuizData();
        GameDataBounds.Check(data, GameDataPath);
        return data;
    }

    /// <summary>Without a level a match has no clock and never ends: an unknown template falls back to the built-in level.</summary>
    private static void CheckLevelTemplate(GameData data)
    {
        if (data.LevelTemplate != null) return;
        var level = data.Level ??= new LevelData();
        Log.Error("GameData: " + GameDataPath + ": Level.Template \"" + level.Template + "\" is not a known level; using " + LevelTemplate.Name);
        level.Template = LevelTemplate.Name;
    }

    /// <summary>Builds every object of the scene; call inside <see cref="Engine.LoadScene"/>.</summary>
    public static Parts Build(GameData gameData, bool autoStart)
    {
        var parts = new Parts();
        RegisterTemplates();
        gameData.Level ??= new LevelData { Template = LevelTemplate.Name };
        CheckLevelTemplate(gameData);
        // Texts resolve through the manager as they are built, so it comes first; the stored
        // language lives in the app configuration.
        var language = new SceneObject("Localization");
        var config = language.AddComponent<AppConfig>();
        language.AddComponent<AppConfigStringEntry>().Id = GameTexts.LanguageEntryId;
        var loca = language.AddComponent<VelkLocalizationManager>();
        loca.DefaultLanguage = SystemLanguage.German;
        loca.UseSystemLanguageAsDefault = true;
        loca.TableSource = new ResourceLocaTableSource(GameTexts.TablePath);
        parts.Localization = loca;
        _ = config;
        GameTexts.ServePlatformTexts();

        parts.MainCamera = SeaWorld.Build();

        new SceneObject("Entities") { Tag = "EntitiesContainer" };
        var effects = new SceneObject("Effects") { Tag = "EffectsContainer" };

        var shareView = ShareViewBuilder.Build();

        var canvas = UiFactory.CreateCanvas("UI", 0);
        // Every screen is laid out for at least 1920 × 1080 units in landscape and 1080 × 1920 in
        // portrait; wider or taller windows only add room around it.
        canvas.ScaleMode = CanvasScaleMode.ShrinkToFit;
        canvas.PortraitReferenceResolution = new Vector2(1080f, 1920f);
        canvas.ApplyPixelSize(Screen.Width, Screen.Height);
        parts.Running = RunningScreenBuilder.Build(canvas.Transform);
        parts.Menu = MenuScreenBuilder.Build(canvas.Transform);
        parts.Menu.RecommendCard = RecommendCardBuilder.Build();
        parts.GameOver = GameOverScreenBuilder.Build(canvas.Transform, shareView);
        parts.QuizUI = QuizScreenBuilder.Build(canvas.Transform);
        MarkMainButtons(parts);

        var fadeCanvas = UiFactory.CreateCanvas("FadeCanvas", 100);
        var cover = UiFactory.CreatePanel(fadeCanvas.Transform, "FadeCover", Color.Black);
        var fader = cover.SceneObject.AddComponent<VelkFadeOut>();
        fader.IsSingleton = true;
        fader.FadeToColor = new Color(0.01f, 0.05f, 0.1f, 1f);

        var services = new SceneObject("GameServices");
        services.AddComponent<LocalLeaderboards>();
        services.AddComponent<PlatformLeaderboards>();
        var boards = services.AddComponent<LeaderboardManager>();
        boards.LeaderboardData = Resources.Load<LeaderboardData>(LocalServiceContent.LeaderboardDataPath) ?? new LeaderboardData();
        var achievementData = Resources.Load<AchievementData>(LocalServiceContent.AchievementDataPath) ?? new AchievementData();
        var achievements = services.AddComponent<AchievementManager>();
        achievements.SynchronizationData = new[] { achievementData };
        services.AddComponent<SocialWrapper>();

        var quizObject = new SceneObject("Quiz");
        parts.Quiz = quizObject.AddComponent<QuizManager>();
        parts.Quiz.UIInterfaces = new QuizManagerUIInterface[] { parts.QuizUI };
        parts.QuizUI.QuizManager = parts.Quiz;

        var controllerObject = new SceneObject("GameController");
        var gc = controllerObject.AddComponent<GameController>();
        gc.GameData = gameData;
        gc.AchievementData = achievementData;
        gc.AutoStartLevel = autoStart;
        gc.MenuUI = parts.Menu;
        gc.RunningUI = parts.Running;
        gc.GameOverUI = parts.GameOver;
        gc.QuizManager = parts.Quiz;
        parts.Controller = gc;
        var feedback = effects.AddComponent<HitFeedback>();
        feedback.Labels = parts.Running.HitLabels;
        feedback.Canvas = canvas;
        feedback.KeepClear = parts.Running.Hud;
        feedback.PrimaryColor = UiKit.Sea;
        feedback.SecondaryColor = UiKit.Teal;
        feedback.TertiaryColor = UiKit.Coral;
        gc.HitFeedback = feedback;
        parts.Interaction = controllerObject.AddComponent<InteractionController>();
        parts.Interaction.RaycastCamera = parts.MainCamera;
        parts.Cursor = controllerObject.AddComponent<SeaCursor>();
        parts.Cursor.Marker = BuildCursorMarker(canvas.Transform);

        var gsc = controllerObject.AddComponent<GameServiceController>();
        var ids = achievementData.Achievements ?? Array.Empty<AchievementDefinition>();
        string Id(int i) => i < ids.Length ? ids[i]?.GoogleId ?? "" : "";
        gsc.AchievementQuizPerfect = Id(0);
        gsc.AchievementNoFish300 = Id(1);
        gsc.AchievementTwelveLarge = Id(2);
        gsc.Achievement100 = Id(3);
        gsc.Achievement200 = Id(4);
        gsc.Achievement300 = Id(5);
        var boardIds = boards.LeaderboardData.Leaderboards;
        gsc.LeaderboardId = boardIds != null && boardIds.Length > 0 ? boardIds[0]?.GoogleId ?? "" : "";
        parts.Services = gsc;
        return parts;
    }
}
