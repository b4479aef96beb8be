/*
 * Steps a bot-played game frame by frame and reports each match when the bot's finished count
 * rises. Running frames are also timed on their own, so menus and panels don't blur the per-frame
 * mean.
 */
using System.Diagnostics;
using Nerimo.Platform;

namespace Nerimo.Benchmarks;

/// <summary>
/// Plays warm 120 s matches one after another in one loaded game and prints each one's wall time,
/// frames and allocated bytes: a quick check between benchmark runs.
/// </summary>
public static class MatchTiming
{
    public static int Run(int matches)
    {
        using var game = new GameHarness(matchTime: 120f, seed: 3, autoPlay: true);
        var bot = Engine.FindObjectOfType<AutoPlayer>() ?? throw new InvalidOperationException("no bot");
        bot.Matches = int.MaxValue;
        // The bound is inclusive: match 0 is the cold one, so asking for 3 prints four lines.
        for (int i = 0; i <= matches; i++)
        {
            int done = bot.MatchesFinished, start = game.Host.Engine.FrameCount;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            long running = 0;
            int runningFrames = 0;
            while (bot.MatchesFinished <= done)
            {
                // Gives up after 24,000 frames, which is 400 s at 60 frames a second.
                if (game.Host.Engine.FrameCount - start > 60 * 400) { Console.Error.WriteLine("match did not end"); return 1; }
                // Sampled before the step, because the frame itself can change the state.
                bool isRunning = game.Controller.GameState == GameStateEnum.Running;
                long t0 = Stopwatch.GetTimestamp();
                game.Host.RunFrame();
                if (isRunning) { running += Stopwatch.GetTimestamp() - t0; runningFrames++; }
            }
            double ms = clock.Elapsed.TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // The summed ticks become a duration by measuring from 0; Max avoids dividing by zero
            // when no frame was running.
            Console.WriteLine((i == 0 ? "cold " : "warm ") + ms.ToString("F1") + " ms, " + (game.Host.Engine.FrameCount - start) + " frames, " + allocated + " B; running frames " + runningFrames + " of "
                + (Stopwatch.GetElapsedTime(0, running).TotalMicroseconds / Math.Max(1, runningFrames)).ToString("F1") + " µs");
        }
        return 0;
    }
}
