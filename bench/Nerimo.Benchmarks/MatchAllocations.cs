using Nerimo.Platform;

namespace Nerimo.Benchmarks;

/// <summary>
/// Plays warm 120 s matches with the bot tapping and prints the bytes allocated per frame, split by
/// what happened in a running frame (an item spawned, an item was hit, both, neither) and frames
/// outside the running match (menu, panels, quiz, results), so an allocating
/// site can be told apart by the kind of frame it shows up in.
/// </summary>
public static class MatchAllocations
{
    private enum FrameKind { Plain, Spawn, Hit, SpawnAndHit, NotRunning }

    public static int Run(int matches)
    {
        using var game = new GameHarness(matchTime: 120f, seed: 3, autoPlay: true);
        var bot = Engine.FindObjectOfType<AutoPlayer>() ?? throw new InvalidOperationException("no bot");
        bot.Matches = int.MaxValue;
        int spawns = 0, hits = 0;
        Action<Entity> onSpawn = _ => spawns++, onHit = _ => hits++;
        Spawner.OnSpawned += onSpawn;
        Entity.OnAnyHit += onHit;
        try
        {
            for (int i = 0; i <= matches; i++)
            {
                var frames = new long[5];
                var bytes = new long[5];
                var worst = new long[5];
                var allocating = new long[5];
                int done = bot.MatchesFinished, start = game.Host.Engine.FrameCount;
                while (bot.MatchesFinished <= done)
                {
                    if (game.Host.Engine.FrameCount - start > 60 * 400) { Console.Error.WriteLine("match did not end"); return 1; }
                    int s0 = spawns, h0 = hits;
                    bool running = game.Controller.GameState == GameStateEnum.Running;
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    game.Host.RunFrame();
                    long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                    int k = !running ? 4 : (spawns > s0 ? 1 : 0) + (hits > h0 ? 2 : 0);
                    frames[k]++;
                    bytes[k] += b;
                    if (b > 0) allocating[k]++;
                    worst[k] = Math.Max(worst[k], b);
                }
                long total = bytes.Sum(), count = frames.Sum();
                long inMatch = total - bytes[4], matchFrames = count - frames[4];
                Console.WriteLine((i == 0 ? "cold" : "warm") + ": " + count + " frames, " + total + " B; running frames " + matchFrames + ", " + inMatch + " B, "
                    + (inMatch / (double)Math.Max(1, matchFrames)).ToString("F1") + " B/frame");
                for (int k = 0; k < 5; k++)
                    if (frames[k] > 0)
                        Console.WriteLine("  " + ((FrameKind)k).ToString().PadRight(12) + frames[k].ToString().PadLeft(6) + " frames, mean " + (bytes[k] / (double)frames[k]).ToString("F1").PadLeft(8)
                            + " B, max " + worst[k].ToString().PadLeft(6) + " B, " + allocating[k] + " allocating");
            }
        }
        finally
        {
            Spawner.OnSpawned -= onSpawn;
            Entity.OnAnyHit -= onHit;
        }
        return 0;
    }
}
