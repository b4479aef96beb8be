/*
 * Drives the real game through GameTestBed and checks what a finished match reports to the local
 * game service and when the player is asked for a rating. The score tests put a hand-made
 * MatchData on the controller, evaluate it and read achievements and best score back from the
 * service. The rating tests repeat GameOverAndBack, which ends a game, returns to the menu and
 * tells whether the dialog appeared. Settings live in the bed's data folder, so a new bed starts
 * as a fresh install unless it is given a folder that was used before.
 */
using com.quorvat.tools.social;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>Achievements and score submission at game over, and the rating request with its postponement.</summary>
public class GameServiceControllerTests
{
    private const string Quiz = "5Mh3dAwVtRMflhbmua", NoFish = "ptt0Azn0DNRUQxA71p", Dozen = "2Td8VKqxryo1nIj7BR",
        P100 = "d03Q2ybv097SHzxgQA", P200 = "6TCvY4dhKMlRdZQ9Qs", P300 = "TXUuSnH6av1Ib8pp1x";

    /// <summary>
    /// Makes the match current on the controller, so score calculation and game over work on these
    /// numbers without a match being played. The scores are set after Init, so they stand whatever
    /// Init writes.
    /// </summary>
    private static MatchData NewMatch(GameTestBed bed, int p, int s, int t, int q)
    {
        var m = bed.Controller.SceneObject.AddComponent<MatchData>();
        m.Init(bed.Controller.GameData);
        (m.PrimaryScore, m.SecondaryScore, m.TertiaryScore, m.QuizScore) = (p, s, t, q);
        bed.Controller.MatchData = m;
        return m;
    }

    /// <summary>
    /// The score arrives through a callback, so frames are run until it does, 30 at most. No answer
    /// gives long.MinValue, which cannot pass for a real score such as 0.
    /// </summary>
    private static long Best(GameTestBed bed)
    {
        long? best = null;
        var boards = LeaderboardManager.Singleton;
        Assert.NotNull(boards);
        boards.LoadPlayerScore(boards.GetLeaderboardId(0).Found(), v => best = v);
        bed.Host.RunUntil(() => best.HasValue, 30);
        return best ?? long.MinValue;
    }

    /// <summary>
    /// The five frames give reported achievements time to reach the service before it is read.
    /// </summary>
    private static List<string> Unlocked(GameTestBed bed)
    {
        bed.Host.RunFrames(5);
        return ((LocalGameService)NativeServices.Achievements!).UnlockedAchievementIds();
    }

    /// <summary>
    /// Totals follow from the weights: 12 secondary give 180 and unlock only P100 of the point
    /// steps, while 310 with one tertiary gives exactly 300 and still earns P300. That one tertiary
    /// costs NoFish, and 250 without any does not earn it either. Two quiz points with 69 primary
    /// give 89, below every step.
    /// </summary>
    [Theory]
    // primary, secondary, tertiary, quiz -> achievements (shipped weights 1, 15, -10, 10; three questions)
    [InlineData(250, 0, 0, 0, new[] { P100, P200 })]
    [InlineData(300, 0, 0, 0, new[] { NoFish, P100, P200, P300 })]
    [InlineData(310, 0, 1, 0, new[] { P100, P200, P300 })]
    [InlineData(0, 12, 0, 0, new[] { Dozen, P100 })]
    [InlineData(0, 13, 0, 0, new[] { P100 })]
    [InlineData(5, 0, 0, 3, new[] { Quiz })]
    [InlineData(69, 0, 0, 2, new string[0])]
    public void EvaluateUnlocksWhatTheMatchEarnedAndSubmitsTheScore(int p, int s, int t, int q, string[] expected)
    {
        using var bed = new GameTestBed();
        bed.Services().Evaluate(NewMatch(bed, p, s, t, q));
        // Both sides are sorted, so the order of unlocking does not matter.
        Assert.Equal(expected.OrderBy(x => x), Unlocked(bed).OrderBy(x => x));
        Assert.Equal(bed.Controller.CalculateOverallScore(), Best(bed));
    }

    [Fact]
    public void WithoutAQuizTheQuizAchievementIsNotEarnedAndTheScoreIsStillSubmitted()
    {
        using var bed = new GameTestBed();
        // Both the quiz data and its manager are removed, so game over has to cope with neither;
        // 42 primary at weight 1 make the expected 42.
        bed.Controller.GameData.Quiz = null;
        bed.Controller.QuizManager = null;
        NewMatch(bed, 42, 0, 0, 0);
        bed.Controller.GameOver(); // the game-over entry evaluates
        Assert.Empty(Unlocked(bed));
        Assert.Equal(42, Best(bed));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>One game over and the return to the menu; true when that showed the rating request.</summary>
    private static bool GameOverAndBack(GameTestBed bed)
    {
        // A dialog that appears is left open, so the caller has to press one of its buttons before
        // playing on.
        bed.Controller.SetGameState(GameStateEnum.GameOver);
        bed.Controller.ToMenu();
        bed.Host.RunFrame();
        var dialogs = (UiDialogPresenter)NativeServices.Dialogs!;
        if (!dialogs.IsShowing) return false;
        Assert.Equal("Bewerte Nerimo!", dialogs.Title);
        Assert.Equal("Wenn dir das Spiel Nerimo gefällt, dann gib doch bitte eine positive Bewertung ab!", dialogs.Message);
        Assert.Equal(new[] { "Bewerten", "Nein, danke" }, dialogs.ButtonLabels);
        return true;
    }

    /// <summary>
    /// The postponement may be 3 or 4, so several seeds are tried and the test follows whichever
    /// value was set.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void NeinDankePostponesTheRequestByThreeOrFourGameOvers(int seed)
    {
        using var bed = new GameTestBed(seed: seed);
        Assert.True(GameOverAndBack(bed)); // a fresh install asks at the first return
        ((UiDialogPresenter)NativeServices.Dialogs!).Press("Nein, danke");
        bed.Host.RunFrame();
        int postponed = bed.Services().RateCounter;
        Assert.InRange(postponed, 3, 4);
        // Counts returns without a request. With a postponement of 3, three stay silent and the
        // fourth asks, leaving 3 here; the limit of 10 ends the loop if the request never comes
        // back.
        int gameOvers = 0;
        while (!GameOverAndBack(bed)) Assert.True(++gameOvers < 10);
        Assert.Equal(postponed, gameOvers); // asked again at the (postponed + 1)-th game over
    }

    [Fact]
    public void OnTheDesktopBewertenOpensTheConfiguredPageAndThanks()
    {
        using var bed = new GameTestBed();
        // The link opened depends on the platform, so the desktop is confirmed first; on Android a
        // market link is expected instead.
        Assert.Equal(RuntimePlatform.LinuxPlayer, Application.Platform);
        string page = bed.Controller.GameData.RatePageUrl;
        Assert.StartsWith("https://", page);
        Assert.True(GameOverAndBack(bed));
        var dialogs = (UiDialogPresenter)NativeServices.Dialogs!;
        dialogs.Press("Bewerten");
        bed.Host.RunFrame();
        Assert.Equal(new[] { page }, ((StoreService)NativeServices.Store!).OpenedLinks);
        Assert.True(dialogs.IsShowing, "no word after the page was opened");
        Assert.Equal("Danke!", dialogs.Title);
        Assert.Contains(page, dialogs.Message);
        Assert.Equal(1, StoredSettings.GetInt("Rated", 0));
    }

    [Fact]
    public void OnTheDesktopWithoutARatingPageNoRatingIsAskedFor()
    {
        using var bed = new GameTestBed();
        bed.Controller.GameData.RatePageUrl = "";
        // Eight returns are more than the longest postponement of 4, so a request that was merely
        // put off would show up.
        for (int i = 0; i < 8; i++) Assert.False(GameOverAndBack(bed));
        Assert.Equal(0, bed.Services().RateRequestsShown);
        Assert.False(StoredSettings.HasKey("Rated"));
    }

    [Fact]
    public void BewertenIsRememberedAcrossARestart()
    {
        // A folder passed in is not deleted by the bed, so the second bed reads the settings the
        // first one stored.
        var dir = GameTestBed.NewTempDir();
        // The platform is static and the bed does not put it back, so the finally block does, even
        // after a failed assertion.
        var platform = Application.Platform;
        try
        {
            using (var bed = new GameTestBed(dataDir: dir))
            {
                Application.Platform = RuntimePlatform.Android;
                Assert.True(GameOverAndBack(bed));
                ((UiDialogPresenter)NativeServices.Dialogs!).Press("Bewerten");
                bed.Host.RunFrame();
                Assert.Equal(new[] { "market://details?id=" + Application.Identifier }, ((StoreService)NativeServices.Store!).OpenedLinks);
                // Six silent returns outlast a postponement of 4, which tells a lasting answer
                // from a delayed one.
                for (int i = 0; i < 6; i++) Assert.False(GameOverAndBack(bed));
            }
            // The first bed is disposed before this one is made, because both set up and undo the
            // same statics.
            using (var restarted = new GameTestBed(dataDir: dir))
            {
                Assert.Equal(1, StoredSettings.GetInt("Rated", 0));
                for (int i = 0; i < 6; i++) Assert.False(GameOverAndBack(restarted));
                Assert.Equal(0, restarted.Services().RateRequestsShown);
            }
        }
        finally
        {
            Application.Platform = platform;
            GameTestBed.DeleteDir(dir);
        }
    }
}
