/*
 * Tests the running match below the menus: its clock, the scoring of hits, the curved field and
 * when spawners release their items. The fixture takes its settings and level callbacks first,
 * then Build creates the level and StartMatch sets it running; time passes only as the test runs
 * frames of a fixed step. Spawn tests compare SpawnCount or spawn times with the schedule, which
 * is either a repeated random cooldown or a fixed number of times drawn for the match. The
 * preparation test does without the fixture and compares two equally seeded hosts.
 */
using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>The match clock, scoring a hit, the curved field's offset and the two spawn schedules.</summary>
public class LevelAndSpawnerTests
{
    [Fact]
    public void ClockRunsOnlyWhileRunningAndAZeroSetWhilePausedEndsTheMatchOnlyAfterResume()
    {
        using var f = new CoreFixture(matchTime: 10f);
        f.Build();
        var over = 0;
        f.Controller.OnGameStateChanged.Add(s => { if (s == GameStateEnum.GameOver) over++; });
        f.StartMatch();
        Assert.Equal(10f, f.Match.RemainingTime);
        // 60 frames are one second at the host's default step, so the clock goes from 10 to 9.
        f.Host.RunFrames(60);
        Assert.Equal(9f, f.Match.RemainingTime, 3);

        f.Controller.PauseGame();
        f.Host.RunFrames(120);
        Assert.Equal(9f, f.Match.RemainingTime, 3);
        // The clock is emptied while paused; the end is noticed only once the match runs again, so
        // the state has to stay Paused for now.
        f.Match.RemainingTime = 0f;
        f.Host.RunFrames(10);
        Assert.Equal(GameStateEnum.Paused, f.Controller.GameState);
        Assert.Equal(0, over);

        f.Controller.ResumeGame();
        f.Host.RunFrames(3);
        Assert.Equal(GameStateEnum.GameOver, f.Controller.GameState); // no quiz manager: straight to the results
        // Another second of frames shows that game over is reported once and not again in each
        // frame.
        f.Host.RunFrames(60);
        Assert.Equal(1, over);
        Assert.Equal(0, f.Match.QuizScore);
    }

    [Fact]
    public void AHitAddsTheSpawnDefinitionsPointsAndRemovesTheEntity()
    {
        using var f = new CoreFixture();
        Spawner? spawner = null;
        // The callback runs inside Build, so it must be set before, and spawner stays null until
        // then.
        f.BuildLevel = root => spawner = CoreFixture.AddSpawner(root, new Vector3(0, 0, 10));
        f.Build();
        f.StartMatch();
        var kind = CoreFixture.Kind();
        kind.PrimaryPoints = 1;
        kind.TertiaryPoints = 2;
        Assert.NotNull(spawner);
        var entity = spawner.SpawnEntity(kind).Found();
        kind.PrimaryPoints = 50; // the points were copied at spawn time
        // The points count at once, before another frame runs; the entity is checked for removal
        // only after the next frame.
        f.Level.EntityHit(entity);
        Assert.Equal((1, 0, 2), (f.Match.PrimaryScore, f.Match.SecondaryScore, f.Match.TertiaryScore));
        f.Host.RunFrame();
        Assert.False(entity.IsAlive);
        Assert.DoesNotContain(f.Audio.Played, p => p.Group == "hit"); // no sound named, none played
    }

    [Theory]
    // simulated position, radius -> offset (centre's up is +y, inner half-width 10, opening 180 degrees)
    [InlineData(0f, 0f, 20f, 50f, 0f, 0f, 50f)]
    [InlineData(0f, 0f, 0f, 50f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0.000005f, 50f, 0f, 0f, 0f)]
    [InlineData(0f, 3f, 4f, 10f, 0f, 6f, 8f)]
    [InlineData(10f, 0f, 0f, 50f, 0f, 0f, -50f)] // at +InnerBounds.x: turned by +90 degrees about up
    [InlineData(5f, 0f, 5f, 2f, 2f, 0f, 0f)] // (1,0,1)/sqrt2 turned by 45 degrees lands on +x
    public void SphericalOffsetTurnsTheUnitPositionAboutTheCentresUp(float px, float py, float pz, float radius, float ex, float ey, float ez)
    {
        using var f = new CoreFixture();
        f.Spheric = level =>
        {
            var centre = new SceneObject("Centre");
            centre.Transform.SetParent(level.Transform, false);
            level.Center = centre.Transform;
            level.Radius = radius;
        };
        f.Build();
        f.StartMatch();
        // The position is scaled to length 1, turned about up by x / 10 * 90 degrees and
        // multiplied by the radius. (0, 3, 4) with radius 10 has x = 0, so it is not turned and
        // gives (0, 6, 8). (10, 0, 0) turns by 90 degrees onto -z and gives (0, 0, -50). A
        // position of nearly no length has no direction and must give zero.
        var offset = f.Level.LevelShapeEntityPositionOffset(new Vector3(px, py, pz));
        Assert.Equal(ex, offset.X, 3);
        Assert.Equal(ey, offset.Y, 3);
        Assert.Equal(ez, offset.Z, 3);
    }

    /// <summary>
    /// Returns the times, counted from the call, of the frames in which the spawner's count rose. A
    /// time is taken after its frame, so it is exact to one step, and several spawns in one frame
    /// give one entry.
    /// </summary>
    private static List<float> SpawnTimes(CoreFixture f, Spawner spawner, float seconds)
    {
        var times = new List<float>();
        int seen = spawner.SpawnCount;
        float t = 0f;
        for (int i = 0; t < seconds; i++)
        {
            f.Host.RunFrame();
            t += f.Host.Step;
            if (spawner.SpawnCount > seen) { times.Add(t); seen = spawner.SpawnCount; }
        }
        return times;
    }

    [Theory]
    // min, max, global frequence, spawner factor -> every gap between these
    [InlineData(2f, 4f, 1f, 1f, 2f, 4f)]
    [InlineData(2f, 4f, 2f, 1f, 1f, 2f)]
    [InlineData(2f, 4f, 1f, 2f, 4f, 8f)]
    public void CooldownKindsComeFirstWithinMaxThenAfterEachRefill(float min, float max, float freq, float factor, float lo, float hi)
    {
        // A gap is the drawn cooldown divided by the global frequence and multiplied by the
        // spawner's factor: 2 to 4 s becomes 1 to 2 s at frequence 2, and 4 to 8 s at factor 2.
        using var f = new CoreFixture();
        f.GameData.GlobalSpawnFrequence = freq;
        var kind = CoreFixture.Kind();
        kind.MinSpawnCooldown = min;
        kind.MaxSpawnCooldown = max;
        kind.MinVelocity = kind.MaxVelocity = 0f;
        Spawner? spawner = null;
        f.BuildLevel = root => { spawner = CoreFixture.AddSpawner(root, new Vector3(0, 0, 10), kind); spawner.SpawnCooldownFactor = factor; };
        f.Build();
        f.StartMatch();
        Assert.NotNull(spawner);
        var times = SpawnTimes(f, spawner, 60f);
        // The first spawn is held to the kind's own maximum, without the factor: 4 s in the last
        // row, although later gaps there may reach 8 s.
        Assert.True(times[0] <= max + 0.02f, "first spawn at " + times[0]);
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps.Count >= 60f / hi - 2, "spawns: " + times.Count);
        // Spawns fall on frame ends, so a gap may be off by about one frame of 1/60 s, which 0.02
        // covers.
        Assert.All(gaps, g => Assert.InRange(g, lo - 0.02f, hi + 0.02f));
        // A constant cooldown would pass the range check, so the gaps must also spread over more
        // than 30 percent of the range, such as 1.2 s for 4 to 8 s.
        Assert.True(gaps.Max() - gaps.Min() > (hi - lo) * 0.3f, "cooldowns are not drawn at random");
    }

    [Fact]
    public void CooldownOvershootIsCarriedIntoTheNextCooldown()
    {
        using var f = new CoreFixture();
        f.Host.Step = 0.3f;
        var kind = CoreFixture.Kind(); // cooldown exactly 1 s
        kind.MinVelocity = kind.MaxVelocity = 0f;
        Spawner? spawner = null;
        f.BuildLevel = root => spawner = CoreFixture.AddSpawner(root, new Vector3(0, 0, 10), kind);
        f.Build();
        f.StartMatch();
        f.Host.RunFrame();
        Assert.NotNull(spawner);
        while (spawner.CooldownOf(kind) > 0.3f) f.Host.RunFrame();
        // At most one step is left on the cooldown now, so the next frame has to spawn. With 0.1 s
        // left, the frame overshoots by 0.2 s and the new cooldown stands at 0.8 s, not at 1 s.
        float before = spawner.CooldownOf(kind);
        int count = spawner.SpawnCount;
        f.Host.RunFrame();
        Assert.Equal(count + 1, spawner.SpawnCount);
        Assert.Equal(before - 0.3f + 1f, spawner.CooldownOf(kind), 4);

        // 0.3 s frames against a 1 s cooldown: one spawn per second on average, not one per 1.2 s.
        count = spawner.SpawnCount;
        // 100 frames of 0.3 s are 30 s and so about 30 spawns; if the overshoot were dropped, each
        // spawn would take four frames and only 25 would fit.
        f.Host.RunFrames(100);
        Assert.InRange(spawner.SpawnCount - count, 29, 31);
    }

    [Fact]
    public void ExactNumberKindsSpawnTheirCountPerSpawnerInTheFirstThreeQuartersAndNoneWhilePaused()
    {
        using var f = new CoreFixture(matchTime: 40f);
        var kind = CoreFixture.Kind("exact");
        kind.SpawnBehaviour = EntityData.SpawnBehaviourEnum.ExactNumber;
        kind.ExactNumber = 10;
        kind.MinVelocity = kind.MaxVelocity = 0f;
        var none = CoreFixture.Kind("none");
        none.SpawnBehaviour = EntityData.SpawnBehaviourEnum.ExactNumber;
        none.ExactNumber = 0;
        var spawners = new List<Spawner>();
        f.BuildLevel = root =>
        {
            // Both spawners share one kind, which shows that the number holds for each spawner and
            // is not divided between them.
            spawners.Add(CoreFixture.AddSpawner(root, new Vector3(-2, 0, 10), kind, none));
            spawners.Add(CoreFixture.AddSpawner(root, new Vector3(2, 0, 10), kind));
        };
        f.Build();
        var elapsedAtSpawn = new List<float>();
        f.StartMatch();
        // Times come from the match clock, which stands still during the pause, so the pause does
        // not shift them.
        Action<Entity> onSpawn = e => elapsedAtSpawn.Add(f.GameData.MatchTime - f.Match.RemainingTime);
        Spawner.OnSpawned += onSpawn;
        try
        {
            // 12 s lies well inside the 30 s in which spawns may fall, so the pause interrupts a
            // schedule that is still open.
            f.Host.RunSeconds(12f);
            f.Controller.PauseGame();
            int before = spawners.Sum(s => s.SpawnCount);
            f.Host.RunSeconds(5f);
            Assert.Equal(before, spawners.Sum(s => s.SpawnCount));
            f.Controller.ResumeGame();
            f.Host.RunUntil(() => f.Controller.GameState != GameStateEnum.Running, 60 * 40);
        }
        finally { Spawner.OnSpawned -= onSpawn; }
        // The event is static, so the handler is removed even after a failure; otherwise it would
        // stay subscribed in later tests.
        Assert.Equal(new[] { 10, 10 }, spawners.Select(s => s.SpawnCount));
        Assert.All(elapsedAtSpawn, t => Assert.InRange(t, 0f, 30f + 0.1f));
        // Single also requires that the kind has an entry: a count of zero gives an empty
        // schedule, not a missing one.
        Assert.Empty(spawners[0].ExactSpawns.Single(x => x.EntityData == none).SpawnTimes);
    }

    [Fact]
    public void PreparingASpawnerDrawsNoRandomNumbersSoItStartsAsItWouldHaveUnprepared()
    {
        (float[] Cooldowns, float[] Times, float Next) StartOne(bool prepare)
        {
            using var host = new HeadlessHost(seed: 9);
            var cooldown = CoreFixture.Kind("cooldown");
            cooldown.MaxSpawnCooldown = 3f;
            var exact = CoreFixture.Kind("exact");
            exact.SpawnBehaviour = EntityData.SpawnBehaviourEnum.ExactNumber;
            exact.ExactNumber = 6;
            Spawner spawner = null!;
            host.Engine.LoadScene(() =>
            {
                var o = new SceneObject("Late");
                // The object is inactive before the spawner is added, so the spawner does not
                // start until SetActive(true) and Prepare can run ahead of it.
                o.SetActive(false);
                spawner = o.AddComponent<Spawner>();
                spawner.ManualEntities = new[] { cooldown, exact };
            });
            if (prepare) spawner.Prepare();
            spawner.SceneObject.SetActive(true);
            host.RunFrame();
            // The extra random number at the end shows where the sequence stands: a draw made by
            // Prepare would shift it, even if the cooldowns and times happened to agree.
            return (spawner.Kinds.Select(spawner.CooldownOf).ToArray(), spawner.ExactSpawns.Single().SpawnTimes.ToArray(), GameRandom.Value);
        }

        var unprepared = StartOne(false);
        var prepared = StartOne(true);

        Assert.Equal(unprepared.Cooldowns, prepared.Cooldowns);
        Assert.Equal(unprepared.Times, prepared.Times);
        Assert.Equal(unprepared.Next, prepared.Next);
        Assert.Equal(6, prepared.Times.Length);
        Assert.Equal(prepared.Times.Order(), prepared.Times);
    }

    [Fact]
    public void AResourceFolderSpawnerSpawnsOnlyWhileTheMatchRuns()
    {
        var root = GameTestBed.NewTempDir();
        try
        {
            var folder = Path.Combine(root, "Entities", "Sea");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "item.json"),
                "{ \"Id\": \"item\", \"Template\": \"" + CoreFixture.ItemTemplate + "\", \"MinSpawnCooldown\": 0.25, \"MaxSpawnCooldown\": 0.25, \"MinVelocity\": 0, \"MaxVelocity\": 0 }");
            // The root has to point at the folder before the level is built, as the spawner finds
            // its kinds there.
            Resources.Root = root;
            using var f = new CoreFixture(matchTime: 6f);
            Spawner spawner = null!;
            f.BuildLevel = levelRoot =>
            {
                var o = new SceneObject("Spawner");
                o.Transform.SetParent(levelRoot.Transform, false);
                o.Transform.LocalPosition = new Vector3(0, 0, 10);
                spawner = o.AddComponent<Spawner>();
                spawner.EntitiesResourceFolder = "Entities/Sea";
            };
            f.Build();
            f.StartMatch();
            Assert.False(spawner.UseManual);
            f.Host.RunSeconds(2f);
            int running = spawner.SpawnCount;
            // A fixed cooldown of 0.25 s gives 8 spawns in 2 s, with one either way for where the
            // first one falls.
            Assert.InRange(running, 7, 9);

            f.Controller.PauseGame();
            f.Host.RunSeconds(2f);
            Assert.Equal(running, spawner.SpawnCount);
            f.Controller.ResumeGame();
            Assert.True(f.Host.RunUntil(() => f.Controller.GameState != GameStateEnum.Running, 60 * 10));
            int atEnd = spawner.SpawnCount;
            Assert.True(atEnd > running);
            // The spawner must still exist, or an unchanged count afterwards would prove nothing
            // about the match state.
            Assert.True(spawner.IsAlive, "the level and its spawner are still there");
            f.Host.RunSeconds(2f);
            Assert.Equal(atEnd, spawner.SpawnCount);
        }
        finally
        {
            Resources.Root = null!;
            GameTestBed.DeleteDir(root);
        }
    }
}
