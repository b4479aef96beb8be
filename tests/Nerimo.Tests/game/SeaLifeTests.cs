/*
 * Measures how the sea fills and empties over simulated time. PlayUntouched runs a whole match
 * without hitting anything, records spawns through the static Spawner.OnSpawned event and scans
 * the living entities every running frame; two tests then judge the MatchLog it returns. Times in
 * the log are seconds of match time, which stands still during a pause. The last test uses the
 * smaller CoreFixture with one spawner of its own, to check how a cap treats cooldown spawns and
 * exact-number spawns.
 */
using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>
/// The sea as a player meets it over a whole untouched match of the real game: how many fish are
/// about and that they leave again, how soon the first waste shows, and that the match builds up.
/// </summary>
public class SeaLifeTests
{
    private sealed class MatchLog
    {
        public int MostFish;
        public int FishCap;
        public int FishSpawned;
        public int FishLeft;
        public float LongestFishLife;
        /// <summary>
        /// NaN means that no waste has been seen yet. It also fails the range check in the test, so
        /// a match without visible waste cannot pass.
        /// </summary>
        public float FirstWasteOnScreen = float.NaN;
        public float LongestEmptyStretch;
        public readonly List<float> WasteSpawnTimes = new();
    }

    /// <summary>
    /// Judges the entity's position only, not its size. The depth test drops points behind the
    /// camera, which could otherwise project into the window.
    /// </summary>
    private static bool OnScreen(Entity e)
    {
        var s = Camera.Main.Found().WorldToScreenPoint(e.Transform.Position);
        return s.Z > 0f && s.X >= 0f && s.X <= Screen.Width && s.Y >= 0f && s.Y <= Screen.Height;
    }

    /// <summary>Plays a match of the real game without a single tap and logs the sea every frame of running time.</summary>
    private static MatchLog PlayUntouched(int seed, float matchTime = 120f)
    {
        using var bed = new GameTestBed(matchTime: matchTime, seed: seed);
        var log = new MatchLog();
        var born = new Dictionary<Fish, float>();
        // Counts up from the clock that counts down: a match of 120 seconds with 90 remaining
        // gives 30.
        float Elapsed() => bed.Controller.GameData.MatchTime - bed.Controller.MatchData.Found().RemainingTime;
        void Spawned(Entity e)
        {
            if (e is Fish f) { log.FishSpawned++; born[f] = Elapsed(); }
            else log.WasteSpawnTimes.Add(Elapsed());
        }
        // The event is static and outlives the bed, so the finally block must take the handler off
        // again or it would go on logging in later tests.
        Spawner.OnSpawned += Spawned;
        try
        {
            bed.Click("start");
            Assert.True(bed.Host.RunUntil(() => bed.States.Contains(GameStateEnum.Running), 120));
            bed.CloseInfoPanelWhenUnlocked();
            // The cap for the whole sea is the sum over the level's spawners, to be compared with
            // the fish of all of them together.
            foreach (var s in bed.Controller.Level.Found().Spawners) log.FishCap += s.MaxAlive;
            float emptySince = 0f;
            // The "or" belongs to the pattern, so the check of the remaining time applies to both
            // states.
            while (bed.State is GameStateEnum.Running or GameStateEnum.Paused && bed.Controller.MatchData.Found().RemainingTime > 0f)
            {
                bed.Host.RunFrame();
                if (bed.State != GameStateEnum.Running) continue;
                float now = Elapsed();
                int fish = 0;
                bool wasteShown = false;
                foreach (var e in Engine.FindObjectsOfType<Entity>())
                {
                    // An object waiting to be destroyed can still be found, but for the player it
                    // is gone.
                    if (e.SceneObject.IsDestroyPending) continue;
                    if (e is Fish) fish++;
                    else if (OnScreen(e)) wasteShown = true;
                }
                foreach (var (f, t) in born)
                {
                    if (f.IsAlive && !f.SceneObject.IsDestroyPending) continue;
                    log.FishLeft++;
                    log.LongestFishLife = MathF.Max(log.LongestFishLife, now - t);
                }
                // Taken out once counted, otherwise the same fish would count as having left again
                // on the next frame. ToList copies the keys before the dictionary changes.
                foreach (var f in born.Keys.Where(f => !f.IsAlive || f.SceneObject.IsDestroyPending).ToList()) born.Remove(f);
                log.MostFish = Math.Max(log.MostFish, fish);
                if (wasteShown)
                {
                    if (float.IsNaN(log.FirstWasteOnScreen)) log.FirstWasteOnScreen = now;
                    // Holds the last moment waste was visible. If that was at 10.0, an empty frame
                    // at 11.5 makes a stretch of 1.5 seconds; the time before the first waste does
                    // not count.
                    emptySince = now;
                }
                else if (!float.IsNaN(log.FirstWasteOnScreen)) log.LongestEmptyStretch = MathF.Max(log.LongestEmptyStretch, now - emptySince);
            }
        }
        finally { Spawner.OnSpawned -= Spawned; }
        return log;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void FishStayUnderTheirCapOverAWholeMatchAndSwimOffAgain(int seed)
    {
        var log = PlayUntouched(seed);
        Assert.InRange(log.FishCap, 1, 6);
        Assert.InRange(log.MostFish, 1, log.FishCap);
        // Nobody tapped, so every fish that went went by itself, and new ones took their places.
        Assert.True(log.FishLeft >= 2, "fish that left: " + log.FishLeft);
        // More fish than fit at once means that places were freed and filled again.
        Assert.True(log.FishSpawned > log.FishCap, "fish spawned: " + log.FishSpawned);
        Assert.InRange(log.LongestFishLife, 1f, 45f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void WasteShowsWithinASecondNeverLeavesTheSeaEmptyForLongAndComesFasterTowardTheEnd(int seed)
    {
        var log = PlayUntouched(seed);
        Assert.InRange(log.FirstWasteOnScreen, 0f, 1f);
        Assert.True(log.LongestEmptyStretch < 2f, "longest empty stretch: " + log.LongestEmptyStretch);
        // Spawns per second, with the end excluded so that neighbouring windows share none: 30
        // spawns from 0 to 60 give 0.5. The windows below fit the default match of 120 seconds.
        float Rate(float from, float to) => log.WasteSpawnTimes.Count(t => t >= from && t < to) / (to - from);
        float firstHalf = Rate(0f, 60f), secondHalf = Rate(60f, 105f), rush = Rate(105f, 120f);
        Assert.True(secondHalf > firstHalf * 1.2f, $"first half {firstHalf:0.00}/s, second {secondHalf:0.00}/s");
        Assert.True(rush > secondHalf * 1.5f, $"second half {secondHalf:0.00}/s, rush {rush:0.00}/s");
    }

    [Fact]
    public void ACappedSpawnerSkipsCooldownTurnsAndHoldsExactSpawnsUntilThereIsRoom()
    {
        using var f = new CoreFixture(matchTime: 40f);
        // Made by the level builder below, which Build runs.
        Spawner spawner = null!;
        var often = CoreFixture.Kind("often");
        // Equal limits fix the cooldown at 0.2 seconds. Zero velocity keeps the items in place, so
        // room comes from the removals in the loop.
        often.MinSpawnCooldown = often.MaxSpawnCooldown = 0.2f;
        often.MinVelocity = often.MaxVelocity = 0f;
        var exact = CoreFixture.Kind("exact");
        exact.SpawnBehaviour = EntityData.SpawnBehaviourEnum.ExactNumber;
        exact.ExactNumber = 3;
        exact.MinVelocity = exact.MaxVelocity = 0f;
        // Must be set before Build, which runs it; until then spawner is null.
        f.BuildLevel = root =>
        {
            spawner = CoreFixture.AddSpawner(root, new Vector3(0, 0, 10), often, exact);
            spawner.MaxAlive = 2;
        };
        f.Build();
        f.StartMatch();
        int most = 0;
        for (int i = 0; i < 60 * 40 && f.Controller.GameState == GameStateEnum.Running; i++)
        {
            f.Host.RunFrame();
            var alive = CoreFixture.Entities();
            most = Math.Max(most, alive.Count);
            // Something takes one away now and then, which makes room.
            if (i % 120 == 119 && alive.Count > 0) Engine.Destroy(alive[0].SceneObject);
        }
        // Exactly two shows both that the cap was reached and that it held.
        Assert.Equal(2, most);
        Assert.Equal(3, spawner.ExactSpawns[0].SpawnIndex); // held, not dropped
        // With two places, more than ten spawns are only possible because turns go on after the
        // cap was hit.
        Assert.True(spawner.SpawnCount > 10);
    }
}
