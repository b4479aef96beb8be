/*
 * Plays many bot-driven matches in one headless engine and fails if anything drifts or the
 * leaderboard loses the best score. The first host plays the matches while the scene and heap are
 * sampled at the first, middle and last one. It is then shut down, and a second host opens the
 * same temporary data folder to read the stored best. An error counter hooked to the log spans
 * both hosts. The results meet in one verdict that becomes the exit code.
 */
using System.Diagnostics;
using com.quorvat.tools.social;
using com.quorvat.tools.velk;
using Nerimo.Platform;

namespace Nerimo.Benchmarks;

/// <summary>
/// The long soak: many bot-played matches in one headless engine. Compares the scene's census after the
/// first and the last match, checks the leaderboard's best against the best match and reads it back
/// from a fresh start on the same data. Exit code 1 on any difference.
/// </summary>
public static class Soak
{
    public static int Run(int matches, float matchTime, int seed)
    {
        Log.ToConsole = false;
        int errors = 0, bestMismatches = 0;
        // The atomic increment keeps the count right when log lines are written from several
        // threads.
        Action<LogEntry> countErrors = e => { if (e.Level == LogLevel.Error) Interlocked.Increment(ref errors); };
        Log.Written += countErrors;
        var dataDir = Directory.CreateTempSubdirectory("nerimo-soak-").FullName;
        try
        {
            var clock = Stopwatch.StartNew();
            SceneCensus first = default, last = default;
            long heapFirst = 0, heapLast = 0;
            List<int> overall;
            // -2 means that no answer has come yet; the callback overwrites it, and the wait below
            // ends on that change.
            long leaderboardBest = -2;
            long heapHalf = 0;
            using (var host = new HeadlessHost(dataDir, seed: seed))
            {
                // The bot is given one match more than the loop waits for, so the last sampled
                // match is not the last it may play.
                var options = new GameOptions { DataDir = dataDir, Seed = seed, MatchTime = matchTime, AutoPlay = true, Matches = matches + 1 };
                GameBootstrap.LoadScene(host.Engine, options);
                var gc = GameBootstrap.Parts.Controller;
                var bot = Engine.FindObjectOfType<AutoPlayer>() ?? throw new InvalidOperationException("soak: the scene has no bot");
                var dialogs = (UiDialogPresenter?)NativeServices.Dialogs ?? throw new InvalidOperationException("soak: no dialog presenter");
                for (int k = 1; k <= matches; k++)
                {
                    // A match counts as over only when the menu is back, with no dialog showing
                    // and no fade covering it; otherwise the census would catch passing objects.
                    // The limit is 5,400 frames for each match.
                    if (!host.RunUntil(() => bot.MatchesFinished >= k && gc.GameState == GameStateEnum.Menu
                            && !dialogs.IsShowing && VelkFadeOut.Singleton?.IsCovering != true, 60 * 90))
                    {
                        Console.Error.WriteLine("soak: match " + k + " did not come back to the menu; state " + gc.GameState);
                        // Leaving here still disposes the host, unhooks the counter and deletes
                        // the folder.
                        return 1;
                    }
                    if (k % 100 == 0) Console.WriteLine("soak: " + k + " matches, " + clock.Elapsed.TotalSeconds.ToString("F1") + " s");
                    // With 10 matches, samples are taken after matches 1, 5 and 10.
                    if (k != 1 && k != matches && k != matches / 2) continue;
                    // With the bot off no new match is started by it, and 120 idle frames let
                    // leftovers of the last one finish before counting.
                    bot.Enabled = false;
                    host.RunFrames(120);
                    // The log keeps a bounded ring of lines (errors are counted as they come); the heap is read without it.
                    Log.Clear();
                    // The second collection frees objects that the first one only queued for
                    // finalization.
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    GC.Collect();
                    if (k == 1) { first = SceneCensus.Take(gc); heapFirst = GC.GetTotalMemory(true); }
                    else if (k == matches) { last = SceneCensus.Take(gc); heapLast = GC.GetTotalMemory(true); }
                    else heapHalf = GC.GetTotalMemory(true);
                    bot.Enabled = true;
                }
                // Copied into a list of its own because the scores are compared after this host is
                // gone.
                overall = GameBootstrap.Report.Matches.ConvertAll(m => m.OverallScore);
                // After every match the leaderboard must hold the best of the matches so far.
                int runningBest = int.MinValue;
                foreach (var m in GameBootstrap.Report.Matches)
                {
                    // Scores 30, 50, 40 require a leaderboard best of 30, 50, 50 after the
                    // respective matches.
                    runningBest = Math.Max(runningBest, m.OverallScore);
                    if (m.LeaderboardBest != runningBest) bestMismatches++;
                }
                var boards = LeaderboardManager.Singleton ?? throw new InvalidOperationException("soak: no leaderboard manager");
                boards.LoadPlayerScore(boards.GetLeaderboardId(0) ?? "", s => leaderboardBest = s);
                // The answer arrives through a callback, so frames must run until it does, 60 at
                // most. Without an answer the value stays -2 and the verdict fails.
                host.RunUntil(() => leaderboardBest != -2, 60);
                GameBootstrap.Shutdown(host.Engine);
                host.Engine.Shutdown();
            }
            // The instance is static and outlives the host, so it is released and cleared before
            // the second start.
            AudioManager.Instance?.Dispose();
            AudioManager.Instance = null;

            // A fresh start on the same data must read the same best.
            long storedBest = -2;
            using (var again = new HeadlessHost(dataDir, seed: seed + 1))
            {
                GameBootstrap.LoadScene(again.Engine, new GameOptions { DataDir = dataDir, Seed = seed + 1 });
                // The score is asked for only after sign-in and a few more frames, since the new
                // start has to connect first.
                again.RunUntil(() => GameServiceConnectionWrapper.IsSigendIn(), 120);
                again.RunFrames(10);
                var storedBoards = LeaderboardManager.Singleton ?? throw new InvalidOperationException("soak: no leaderboard manager");
                storedBoards.LoadPlayerScore(storedBoards.GetLeaderboardId(0) ?? "", s => storedBest = s);
                again.RunUntil(() => storedBest != -2, 60);
                GameBootstrap.Shutdown(again.Engine);
            }

            // With no matches recorded this is -1, which the check for a best above 0 rejects.
            int best = overall.Count > 0 ? overall.Max() : -1;
            Console.WriteLine("soak: " + matches + " matches of " + matchTime + " s in " + clock.Elapsed.TotalSeconds.ToString("F1") + " s");
            Console.WriteLine("soak: after match 1:    " + first + ", managed heap " + heapFirst / 1024 + " KiB");
            Console.WriteLine("soak: after match " + matches + ": " + last + ", managed heap " + heapLast / 1024 + " KiB"
                + " (after match " + matches / 2 + ": " + heapHalf / 1024 + " KiB; the run report keeps one record per match)");
            Console.WriteLine("soak: best overall score " + best + ", leaderboard " + leaderboardBest + ", read back after a restart " + storedBest + ", error log lines " + errors
                + ", matches whose leaderboard best was not the best so far " + bestMismatches);
            // The heap figures are printed only and do not decide the result; the two censuses
            // must be equal.
            bool ok = first == last && overall.Count == matches && best > 0 && leaderboardBest == best && storedBest == best && errors == 0 && bestMismatches == 0;
            Console.WriteLine(ok ? "soak: OK" : "soak: FAILED");
            return ok ? 0 : 1;
        }
        finally
        {
            // The log event is static, so a handler left on it would keep counting after this run.
            Log.Written -= countErrors;
            // A folder that cannot be deleted must not replace the result or an exception already
            // on its way.
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
