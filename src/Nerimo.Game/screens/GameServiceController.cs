using com.quorvat.tools.social;
using Nerimo.Platform;

/// <summary>
/// Links the game to the game service and the store: unlocks the achievements a match earned, submits
/// the score at every game over, and asks for a store rating on the way back to the menu.
/// </summary>
public class GameServiceController : Component
{
    public static GameServiceController? Singleton;

    public const string RatedKey = "Rated";

    public int CounterNextRateRequestMin = 3;
    public int CounterNextRateRequestMax = 5;

    // Console identifiers of the six achievements and the leaderboard, set in the scene.
    public string AchievementQuizPerfect = "";
    public string AchievementNoFish300 = "";
    public string AchievementTwelveLarge = "";
    public string Achievement100 = "";
    public string Achievement200 = "";
    public string Achievement300 = "";
    public string LeaderboardId = "";

    private bool _askForRate;
    private int _rateCounter;

    /// <summary>True when the next entry into the menu shows the rating request.</summary>
    public bool AskForRate => _askForRate;
    public int RateCounter => _rateCounter;

    /// <summary>How many rating requests were shown since the start (for the run report).</summary>
    public int RateRequestsShown { get; private set; }

    protected override void Awake() => Singleton = this;

    protected override void Start()
    {
        var gc = GameController.Singleton;
        if (gc == null)
        {
            Log.Error("GameServiceController: no GameController in the scene");
            return;
        }
        gc.OnGameStateChanged.Add(GameStateChanged);
    }

    private void GameStateChanged(GameStateEnum state)
    {
        switch (state)
        {
            case GameStateEnum.Menu:
                if (_askForRate) RequestReview();
                break;
            case GameStateEnum.GameOver:
                Evaluate(GameController.Singleton?.MatchData);
                _rateCounter--;
                _askForRate = _rateCounter < 0 && CanRate && (!StoredSettings.HasKey(RatedKey) || StoredSettings.GetInt(RatedKey) != 1);
                break;
        }
    }

    public void Evaluate(MatchData? matchData)
    {
        var gc = GameController.Singleton;
        if (gc == null || matchData == null) return;
        int overall = gc.CalculateOverallScore();
        var achievements = AchievementManager.Singleton;
        // Without a quiz the quiz achievement cannot be earned; the score is still submitted.
        var quiz = gc.GameData?.Quiz;
        if (quiz != null && matchData.QuizScore == quiz.NumberOfQuestions) Unlock(achievements, AchievementQuizPerfect);
        if (overall >= 300 && matchData.TertiaryScore == 0) Unlock(achievements, AchievementNoFish300);
        if (matchData.SecondaryScore == 12) Unlock(achievements, AchievementTwelveLarge);
        if (overall >= 100) Unlock(achievements, Achievement100);
        if (overall >= 200) Unlock(achievements, Achievement200);
        if (overall >= 300) Unlock(achievements, Achievement300);
        var boards = LeaderboardManager.Singleton;
        if (boards != null) boards.SetPlayerScore(LeaderboardId, overall);
        else Log.Warning("GameServiceController: no leaderboard manager; score not submitted");
    }

    private static void Unlock(AchievementManager? achievements, string id)
    {
        if (achievements == null || string.IsNullOrEmpty(id)) return;
        achievements.UnlockAchievement(id);
    }

    public void RequestReview()
    {
        var dialogs = NativeServices.Dialogs;
        if (dialogs == null)
        {
            Log.Warning("GameServiceController: no dialog presenter; rating request skipped");
            return;
        }
        RateRequestsShown++;
        string name = Application.ProductName;
        dialogs.ShowConfirm(GameTexts.Format("rate.title", name), GameTexts.Format("rate.message", name),
            GameTexts.Get("rate.yes"), Rate, GameTexts.Get("rate.no"), Postpone);
    }

    private static bool IsPhone => Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    private static string RatePage => GameController.Singleton?.GameData?.RatePageUrl ?? "";

    /// <summary>True where "Bewerten" leads somewhere: a phone's store, or the configured page on the desktop.</summary>
    public static bool CanRate => IsPhone || !string.IsNullOrWhiteSpace(RatePage);

    private void Rate()
    {
        switch (Application.Platform)
        {
            case RuntimePlatform.Android:
                NativeServices.Store?.OpenLink("market://details?id=" + Application.Identifier);
                break;
            case RuntimePlatform.IPhonePlayer:
                NativeServices.Store?.ShowRatingPrompt();
                break;
            default:
                // The browser opens beside the window: say so, and name the page in case none opens.
                var page = RatePage;
                if (string.IsNullOrWhiteSpace(page)) break;
                NativeServices.Store?.OpenLink(page);
                NativeServices.Dialogs?.ShowMessage(GameTexts.Get("rate.thanksTitle"), GameTexts.Format("rate.thanksMessage", page), GameTexts.Get("dialog.ok"), null);
                break;
        }
        StoredSettings.SetInt(RatedKey, 1);
    }

    private void Postpone() => _rateCounter = GameRandom.Range(CounterNextRateRequestMin, CounterNextRateRequestMax);
}
