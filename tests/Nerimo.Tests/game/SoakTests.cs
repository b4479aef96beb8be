using com.quorvat.tools.social;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Nerimo.Tests.Game;

/// <summary>
/// Many bot-played matches in one engine: what a match builds must be gone again afterwards, and the
/// best score must survive. The full-length soak is scripts/soak.sh.
/// </summary>
public class SoakTests
{
    private const int Matches = 20;
    private readonly ITestOutputHelper _output;

    public SoakTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void ManyAutoplayedMatchesLeaveTheSceneAsTheFirstDidAndKeepTheBestScore()
    {
        var dataDir = GameTestBed.NewTempDir();
        try
        {
            List<int> overall;
            using (var bed = new GameTestBed(matchTime: 5f, seed: 11, dataDir: dataDir, runToMenu: false))
            {
                bed.Options.AutoPlay = true;
                // One more than played, so the bot never quits the application.
                bed.Options.Matches = Matches + 1;
                bed.Load();
                var gc = bed.Controller;
                var bot = Engine.FindObjectOfType<AutoPlayer>().Found();
                var dialogs = (UiDialogPresenter)NativeServices.Dialogs!;
                SceneCensus first = default, last = default;

                for (int k = 1; k <= Matches; k++)
                {
                    // Back in the menu, the rating question (when asked) answered and the fade gone.
                    Assert.True(bed.Host.RunUntil(() => bot.MatchesFinished >= k && gc.GameState == GameStateEnum.Menu
                        && !dialogs.IsShowing && VelkFadeOut.Singleton?.IsCovering != true, 60 * 90),
                        "match " + k + " did not come back to the menu; state " + gc.GameState);
                    if (k != 1 && k != Matches) continue;
                    // Let the menu settle (refreshes, fades) with the bot held, then count.
                    bot.Enabled = false;
                    bed.Host.RunFrames(120);
                    if (k == 1) first = SceneCensus.Take(gc); else last = SceneCensus.Take(gc);
                    bot.Enabled = true;
                }

                _output.WriteLine("after match 1:  " + first);
                _output.WriteLine("after match " + Matches + ": " + last);
                Assert.Equal(first, last);
                Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);

                var report = GameBootstrap.Report.Matches;
                Assert.Equal(Matches, report.Count);
                overall = report.ConvertAll(m => m.OverallScore);
                Assert.True(overall.Exists(s => s > 0), "no match scored");
                // After every match the leaderboard holds the best of the matches so far.
                int best = int.MinValue;
                for (int i = 0; i < report.Count; i++)
                {
                    best = Math.Max(best, report[i].OverallScore);
                    Assert.True(report[i].LeaderboardBest == best, "after match " + (i + 1) + " the best is " + report[i].LeaderboardBest + ", the matches' best " + best);
                }
            }

            // A new start on the same data reads the same best back.
            using (var again = new GameTestBed(seed: 12, dataDir: dataDir))
            {
                long stored = -2;
                LeaderboardManager.Singleton.Found().LoadPlayerScore(LeaderboardManager.Singleton.Found().GetLeaderboardId(0).Found(), s => stored = s);
                again.Host.RunUntil(() => stored != -2, 60);
                Assert.Equal(overall.Max(), stored);
            }
        }
        finally
        {
            GameTestBed.DeleteDir(dataDir);
        }
    }
}
