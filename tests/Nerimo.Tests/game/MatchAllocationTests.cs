using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>
/// Once earlier matches have warmed the pools, a whole match allocates nothing while it runs: spawns,
/// hits, the spawners of the later phases, the time warnings and the frame the clock runs out in.
/// </summary>
public class MatchAllocationTests
{
    [Fact]
    public void TheRunningFramesOfAWarmBotPlayedMatchAllocateNothing()
    {
        using var bed = new GameTestBed(matchTime: 120f, seed: 3, runToMenu: false);
        bed.Options.AutoPlay = true;
        bed.Options.Matches = 4; // more than played, so the bot never quits
        bed.Load();
        bed.Controller.SetOptions("sound", false); // the test's audio double records every play
        var bot = Engine.FindObjectOfType<AutoPlayer>().Found();
        int spawns = 0, hits = 0;
        Action<Entity> onSpawn = _ => spawns++, onHit = _ => hits++;
        Spawner.OnSpawned += onSpawn;
        Entity.OnAnyHit += onHit;
        try
        {
            Assert.True(bed.Host.RunUntil(() => bot.MatchesFinished >= 2, 60 * 60 * 8), "the warm-up matches did not end");
            bed.States.Capacity = 256; // the bed's own record of the states must not grow in the match
            int running = 0, allocating = 0, firstAllocating = -1;
            long bytes = 0;
            int spawnsBefore = spawns, hitsBefore = hits;
            bool timeOverSeen = false;
            for (int frame = 0; bot.MatchesFinished < 3 && frame < 60 * 60 * 4; frame++)
            {
                bool wasRunning = bed.Controller.GameState == GameStateEnum.Running;
                long before = GC.GetAllocatedBytesForCurrentThread();
                bed.Host.RunFrame();
                long b = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!wasRunning) continue;
                running++;
                timeOverSeen |= bed.Controller.GameState == GameStateEnum.Quiz;
                if (b == 0) continue;
                bytes += b;
                allocating++;
                if (firstAllocating < 0) firstAllocating = bed.Host.Engine.FrameCount;
            }
            Assert.Equal(3, bot.MatchesFinished);
            // A whole match was measured, with items coming and going and the move to the quiz.
            Assert.True(running > 60 * 110 && timeOverSeen && spawns - spawnsBefore > 100 && hits - hitsBefore > 50,
                running + " running frames, " + (spawns - spawnsBefore) + " spawns, " + (hits - hitsBefore) + " hits, quiz reached: " + timeOverSeen);
            Assert.True(bytes == 0, bytes + " B in " + allocating + " of " + running + " running frames, the first at frame " + firstAllocating);
        }
        finally
        {
            Spawner.OnSpawned -= onSpawn;
            Entity.OnAnyHit -= onHit;
        }
    }
}
