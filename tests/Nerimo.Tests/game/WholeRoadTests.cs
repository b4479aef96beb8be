/*
 * Lets the autoplay bot play two matches from loading back to the menu, then checks what the run
 * left behind: the order of states, the stored best score, the unlocked achievements and the
 * single rating request. A listener captures the scores at GameOver, while the match data is still
 * there, and the later checks work out their expectations from those captured values.
 */
using com.quorvat.tools.social;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>The whole road of the real content, twice, played by the bot through the real input path.</summary>
public class WholeRoadTests
{
    [Fact]
    public void TwoMatchesInARowKeepTheBestScoreUnlockWhatTheyEarnedAndAskForARatingOnce()
    {
        // The bed stays short of the menu so that the bot options are in place before Load starts
        // the game.
        using var bed = new GameTestBed(matchTime: 20f, seed: 3, runToMenu: false);
        bed.Options.AutoPlay = true;
        bed.Options.Matches = 2;
        bed.Load();
        var gc = bed.Controller;
        var overall = new List<int>();
        var matches = new List<(int p, int s, int t, int q)>();
        gc.OnGameStateChanged.Add(state =>
        {
            if (state != GameStateEnum.GameOver) return;
            var m = gc.MatchData;
            Assert.NotNull(m);
            matches.Add((m.PrimaryScore, m.SecondaryScore, m.TertiaryScore, m.QuizScore));
            overall.Add(gc.CalculateOverallScore());
        });
        var dialogs = (UiDialogPresenter)NativeServices.Dialogs!;
        var titles = new List<string?>();
        Assert.True(bed.Host.RunUntil(() =>
        {
            // A title is added when it differs from the last one, so a dialog that stays open for
            // many frames is listed once.
            if (dialogs.IsShowing && (titles.Count == 0 || titles[^1] != dialogs.Title)) titles.Add(dialogs.Title);
            return Application.QuitRequested;
        }, 60 * 150), "the bot did not finish two matches; states: " + string.Join(",", bed.States));

        // Loading (at creation) -> Menu, then per match Running, Paused (info panel), Running ..., Quiz, GameOver, Menu.
        var road = new List<GameStateEnum>();
        foreach (var s in bed.States) if (road.Count == 0 || road[^1] != s) road.Add(s);
        var one = new[] { GameStateEnum.Running, GameStateEnum.Paused, GameStateEnum.Running, GameStateEnum.Quiz, GameStateEnum.GameOver, GameStateEnum.Menu };
        Assert.Equal(new[] { GameStateEnum.Menu }.Concat(one).Concat(one), road);
        Assert.Equal(2, overall.Count);
        Assert.All(matches, m => Assert.True(m.p > 0, "the bot scored nothing"));

        long? best = null;
        var boards = LeaderboardManager.Singleton;
        Assert.NotNull(boards);
        boards.LoadPlayerScore(boards.GetLeaderboardId(0).Found(), v => best = v);
        // The score arrives through a callback, so frames are run until it has come.
        bed.Host.RunUntil(() => best.HasValue, 30);
        Assert.Equal(overall.Max(), best);

        var expected = new SortedSet<string>();
        // Both lists grow in the same GameOver call, so Zip pairs a total with its own match. The
        // rules add up: o = 320 with t = 0 expects the entries for 100, 200 and 300 as well as the
        // one for no tertiary score. The set merges what both matches earned.
        foreach (var ((p, s, t, q), o) in matches.Zip(overall))
        {
            if (q == 3) expected.Add("5Mh3dAwVtRMflhbmua");
            if (o >= 300 && t == 0) expected.Add("ptt0Azn0DNRUQxA71p");
            if (s == 12) expected.Add("2Td8VKqxryo1nIj7BR");
            if (o >= 100) expected.Add("d03Q2ybv097SHzxgQA");
            if (o >= 200) expected.Add("6TCvY4dhKMlRdZQ9Qs");
            if (o >= 300) expected.Add("TXUuSnH6av1Ib8pp1x");
        }
        Assert.Equal(expected, new SortedSet<string>(((LocalGameService)NativeServices.Achievements!).UnlockedAchievementIds()));

        // Asked at the first return to the menu, refused by the bot, so not again after the second match.
        Assert.Equal(new[] { "Bewerte Nerimo!" }, titles);
        Assert.Equal(1, bed.Services().RateRequestsShown);
        Assert.InRange(bed.Services().RateCounter, 2, 3);
        Assert.False(StoredSettings.HasKey("Rated"));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }
}
