using com.quorvat.tools.quiz;
using com.quorvat.tools.toolkit;
using com.quorvat.tools.velk;
using Nerimo.Platform;

/// <summary>
/// The spine of the game: owns the game state, moves from the menu into a match, through the quiz to
/// the results and back, keeps the options and is the one place that plays sounds and music.
/// </summary>
public class GameController : Component
{
    public static GameController? Singleton;

    public GameStateEnum GameState = GameStateEnum.Loading;
    public EventAction<GameStateEnum> OnGameStateChanged = new();
    public MatchData? MatchData;
    public Level? Level;
    // The scene builder sets the configuration before the first frame.
    public GameData GameData = null!;
    public object? AchievementData;
    public bool AutoStartLevel;
    public float MusicFadeDuration = 1f;
    public float FadeOutDuration = 1f;
    public MenuUIController? MenuUI;
    public RunningUIController? RunningUI;
    public GameOverUIController? GameOverUI;
    public QuizManager? QuizManager;

    /// <summary>Shows hits (pop, dart, floating points); optional.</summary>
    public HitFeedback? HitFeedback;

    private const int TweensMadeAhead = 128;

    // A second start during the black-out of the first would build two levels.
    private bool _matchSetUpPending;

    protected override void Awake()
    {
        Singleton = this;
        GameState = GameStateEnum.Loading;
        foreach (var level in Engine.FindObjectsOfType<Level>()) level.SceneObject.SetActive(false);
        if (AutoStartLevel) EngineTools.InvokeNextFrame(this, StartMatch);
    }

    protected override void Start()
    {
        Application.TargetFrameRate = 60;
        ApplyStoredVolumes();
        ToMenu();
    }

    public void SetGameState(GameStateEnum gameState)
    {
        switch (gameState)
        {
            case GameStateEnum.Menu:
                RunningUI?.Hide();
                GameOverUI?.Hide();
                MenuUI?.Show();
                // Between matches nothing is animating: a good moment to hand freed memory back.
                if (GameState == GameStateEnum.GameOver)
                    Log.Info("GameController: memory released after the match; working set " + (MemoryRelief.Release() >> 20) + " MB");
                break;
            case GameStateEnum.Running:
                MenuUI?.Hide();
                GameOverUI?.Hide();
                RunningUI?.Show();
                break;
            case GameStateEnum.Quiz:
                ClearEntitesInScene();
                RunningUI?.Hide();
                if (QuizManager != null)
                {
                    // The questions come in the language the player reads the game in.
                    if (GameData.Quiz != null && GameTexts.Manager != null) GameData.Quiz.Language = QuizLanguageName(GameTexts.Language);
                    QuizManager.Init(GameData.Quiz!, _onQuizFinished ??= OnQuizFinished); // the scene's loader always sets a quiz
                }
                break;
            case GameStateEnum.GameOver:
                MenuUI?.Hide();
                RunningUI?.Hide();
                GameOverUI?.Show();
                break;
        }
        GameState = gameState;
        OnGameStateChanged.Fire(gameState);
    }

    // The language's name, kept while the language stays, so the frame the quiz starts in builds no text.
    private Action<int>? _onQuizFinished;
    private SystemLanguage _quizLanguage;
    private string? _quizLanguageName;

    private string QuizLanguageName(SystemLanguage language)
    {
        if (_quizLanguageName == null || language != _quizLanguage)
        {
            _quizLanguage = language;
            _quizLanguageName = language.ToString();
        }
        return _quizLanguageName;
    }

    private void OnQuizFinished(int score)
    {
        if (MatchData != null) MatchData.QuizScore = score;
        EngineTools.InvokeDelayed(this, FadeOutDuration, QuizContinuation);
    }

    private void QuizContinuation()
    {
        GameOver();
        VelkFadeOut.Singleton?.FadeIn(FadeOutDuration);
    }

    public void StartMatch()
    {
        if (_matchSetUpPending)
        {
            Log.Info("GameController: a match start is already under way; ignored");
            return;
        }
        _matchSetUpPending = true;
        StopPlaylist(StartRunningPlaylist);
        AudioManager.Instance?.PlaySound("ambient", 1f);
        if (VelkFadeOut.Singleton != null) VelkFadeOut.Singleton.FadeOut(FadeOutDuration);
        EngineTools.InvokeDelayed(this, FadeOutDuration, SetUpMatch);
    }

    private void StartRunningPlaylist() => StartPlaylist(GameData.PlaylistRunning);

    private void SetUpMatch()
    {
        _matchSetUpPending = false;
        MatchData = SceneObject.AddComponent<MatchData>();
        MatchData.Init(GameData);
        InitLevel();
        if (RunningUI != null) RunningUI.MatchData = MatchData;
        PrepareQuiz();
        // Every item wobbles on two tweens: enough for the busiest moments, made before the clock starts.
        TweenManager.For(Engine.Current)?.Prewarm(TweensMadeAhead);
        SetGameState(GameStateEnum.Running);
        VelkFadeOut.Singleton?.FadeIn(FadeOutDuration);
    }

    // The quiz's questions are read while the screen is black before the match, not when the clock runs out.
    private void PrepareQuiz()
    {
        _onQuizFinished ??= OnQuizFinished;
        var quiz = GameData?.Quiz;
        if (QuizManager == null || quiz == null) return;
        if (GameTexts.Manager != null) quiz.Language = QuizLanguageName(GameTexts.Language);
        QuizManager.Prepare(quiz);
    }

    public void InitLevel()
    {
        ClearEntitesInScene();
        var data = GameData;
        var template = data?.LevelTemplate;
        if (data == null || template == null)
        {
            Log.Error("GameController: no level template \"" + (GameData?.Level?.Template ?? "") + "\"; the match has no level");
            return;
        }
        var levelObject = Engine.Current?.Instantiate(template);
        if (levelObject == null) return;
        Level = levelObject.GetComponent<Level>();
        if (Level == null)
        {
            Log.Error("GameController: level template " + template.Name + " has no Level component");
            Engine.Destroy(levelObject);
            return;
        }
        Level.Init(data, MatchData);
        if (RunningUI != null) RunningUI.MatchData = MatchData;
    }

    public void PauseGame()
    {
        if (GameState == GameStateEnum.Running) SetGameState(GameStateEnum.Paused);
    }

    public void ResumeGame()
    {
        if (GameState == GameStateEnum.Paused) SetGameState(GameStateEnum.Running);
    }

    public void TimeOver()
    {
        if (QuizManager != null) SetGameState(GameStateEnum.Quiz);
        else GameOver();
    }

    public void GameOver()
    {
        StopPlaylist(StartGameoverPlaylist);
        SetGameState(GameStateEnum.GameOver);
    }

    private void StartGameoverPlaylist() => StartPlaylist(GameData.PlaylistGameover);

    public void ToMenu()
    {
        StartPlaylist(GameData?.PlaylistMenu ?? "menu");
        if (Level != null && Level.IsAlive) Engine.Destroy(Level.SceneObject);
        Level = null;
        if (MatchData != null && MatchData.IsAlive) Engine.Destroy(MatchData);
        MatchData = null;
        SetGameState(GameStateEnum.Menu);
    }

    public void QuitGame() => Application.Quit();

    // Options are read on every hit (the sound switch): each key is joined once per prefix.
    private readonly Dictionary<string, string> _optionKeys = new(StringComparer.Ordinal);
    private string? _optionKeyPrefix;

    private string OptionKey(string option)
    {
        var prefix = GameData?.OptionsStorageKeyPrefix ?? "options_";
        if (!string.Equals(prefix, _optionKeyPrefix, StringComparison.Ordinal))
        {
            _optionKeys.Clear();
            _optionKeyPrefix = prefix;
        }
        if (!_optionKeys.TryGetValue(option, out var key)) _optionKeys[option] = key = prefix + option;
        return key;
    }

    public void SetOptions(string option, string value) => StoredSettings.SetString(OptionKey(option), value);

    public string GetOptions(string option, string defaultValue)
    {
        var key = OptionKey(option);
        return StoredSettings.HasKey(key) ? StoredSettings.GetString(key, defaultValue) : defaultValue;
    }

    public void SetOptions(string option, bool value) => StoredSettings.SetInt(OptionKey(option), value ? 1 : 0);

    public bool GetOptions(string option, bool defaultValue)
    {
        var key = OptionKey(option);
        return StoredSettings.HasKey(key) ? StoredSettings.GetInt(key, 0) == 1 : defaultValue;
    }

    /// <summary>A stored volume slider ("musicVolume", "soundVolume"), 0 to 1; 1 when never set.</summary>
    public float GetVolume(string option)
    {
        var key = OptionKey(option);
        float v = StoredSettings.HasKey(key) ? StoredSettings.GetFloat(key, 1f) : 1f;
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    /// <summary>Stores a volume slider and applies it at once.</summary>
    public void SetVolume(string option, float value)
    {
        if (!float.IsFinite(value)) return;
        StoredSettings.SetFloat(OptionKey(option), Math.Clamp(value, 0f, 1f));
        ApplyStoredVolumes();
    }

    public void ApplyStoredVolumes()
    {
        var audio = AudioManager.Instance;
        if (audio == null) return;
        audio.MusicLevel = GetVolume(MusicVolumeOption);
        audio.EffectsLevel = GetVolume(SoundVolumeOption);
    }

    public const string MusicVolumeOption = "musicVolume";
    public const string SoundVolumeOption = "soundVolume";

    public void PlaySound(string soundGroup)
    {
        if (GetOptions("sound", true)) AudioManager.Instance?.PlaySound(soundGroup, 1f);
    }

    public void StopSound(string soundGroup) => AudioManager.Instance?.StopSound(soundGroup);

    public void StartPlaylist(string playlist)
    {
        if (!GetOptions("music", true)) return;
        var audio = AudioManager.Instance;
        if (audio == null) return;
        audio.ChangePlaylist(playlist);
        audio.FadeMusicVolume(1f, 1f);
    }

    public void StopPlaylist(Action? onFinished)
    {
        AudioManager.Instance?.FadeMusicVolume(0f, MusicFadeDuration);
        if (onFinished != null) EngineTools.InvokeDelayed(this, MusicFadeDuration, onFinished);
    }

    public void StopPlaylist() => StopPlaylist(null);

    // Far more than a match has items out at once, so clearing them when the clock runs out does not grow it.
    private readonly List<Entity> _entitiesFound = new(256);

    public void ClearEntitesInScene()
    {
        Engine.FindObjectsOfType(_entitiesFound);
        foreach (var e in _entitiesFound) Engine.Destroy(e.SceneObject);
        _entitiesFound.Clear();
    }

    /// <summary>trunc(P×PF) + trunc(S×SF) + trunc(T×TF) + trunc(Q×QF), each term truncated on its own; held within the int range rather than wrapping.</summary>
    public int CalculateOverallScore()
    {
        if (MatchData == null || GameData == null) return 0;
        return CalculateOverallScore(MatchData, GameData);
    }

    public static int CalculateOverallScore(MatchData m, GameData g)
    {
        double sum = Term(m.PrimaryScore, g.PrimaryScoreFactor) + Term(m.SecondaryScore, g.SecondaryScoreFactor)
                     + Term(m.TertiaryScore, g.TertiaryScoreFactor) + Term(m.QuizScore, g.QuizScoreFactor);
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    private static double Term(int score, float factor)
    {
        // The product is formed in float, as the score rule has it; only the sum leaves the int range.
        float product = (float)score * factor;
        return float.IsFinite(product) ? Math.Truncate((double)product) : 0d;
    }
}
