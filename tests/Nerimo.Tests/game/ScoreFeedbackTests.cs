/*
 * Drives the game through GameTestBed and compares on-screen score texts with the points that
 * caused them. One test plays a live match, spawns one item per score kind, hits it through the
 * level, and follows the floating label, the running card and the look left behind. The other
 * skips play: it fills a MatchData by hand, calls GameOver and reads the finished result lines.
 * Both run the host for some frames before reading, because texts and animations change over
 * frames.
 */
using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>What a player sees of the score: the hit's floating points, the running total and the result lines.</summary>
public class ScoreFeedbackTests
{
    /// <summary>
    /// Takes the first kind with this id whose spawner is active in the hierarchy, and throws when
    /// there is none, so a missing id names itself in the test output.
    /// </summary>
    private static (Spawner, EntityData) KindOn(Level level, string id)
    {
        foreach (var s in level.Spawners)
            foreach (var k in s.Kinds)
                if (k.Id == id && s.SceneObject.ActiveInHierarchy) return (s, k);
        throw new InvalidOperationException("no active spawner with " + id);
    }

    [Fact]
    public void EachHitFloatsItsPointsInItsScoresColourAndTheCardKeepsTheRunningTotal()
    {
        using var bed = new GameTestBed(matchTime: 60f);
        bed.Controller.StartMatch();
        Assert.True(bed.Host.RunUntil(() => bed.States.Contains(GameStateEnum.Running), 120));
        bed.CloseInfoPanelWhenUnlocked();
        var level = bed.Controller.Level.Found();
        var running = bed.Parts.Running;
        var feedback = bed.Controller.HitFeedback!;
        // Bottle 3 × 1, tyre 1 × 15, fish 1 × −10.
        var hits = new (string Id, string Label, Color Color, int Bump)[]
        {
            ("bottle", "+3", UiKit.Sea, 0), ("tyre", "+15", UiKit.Teal, 1), ("clownfish", "\u221210", UiKit.Coral, 2),
        };
        foreach (var (id, label, color, bump) in hits)
        {
            var (spawner, kind) = KindOn(level, id);
            var entity = spawner.SpawnEntity(kind);
            bed.Host.RunFrame();
            Assert.NotNull(entity);
            // The look is fetched and measured before the hit, because the entity is dead
            // afterwards while its look lives on.
            var visual = entity.Transform.GetChild(0);
            var before = visual.Position;
            var scale = visual.LossyScale;
            level.EntityHit(entity);
            Assert.Equal(label, feedback.LastLabel!.Text);
            Assert.Equal(color, feedback.LastLabel.Color);
            bed.Host.RunFrames(4);
            Assert.Equal(ScoreTexts.Number(bed.Controller.CalculateOverallScore()), running.OverallScoreText!.Text);
            Assert.True(running.IsBumping(bump) && running.IsBumping(3));
            // The item is gone at once; its look stays a moment: a fish darts off the way it swims, waste swells.
            Assert.False(entity.IsAlive);
            Assert.True(visual.SceneObject.IsAlive && !visual.SceneObject.IsDestroyPending);
            // The product is positive when the fish moved the way it swims: a shift of −0.8 with
            // direction −1 gives 0.8, which passes.
            if (entity is Fish fish) Assert.True((visual.Position.X - before.X) * fish.SwimDirection.X > 0.5f);
            else Assert.True(visual.LossyScale.Y > scale.Y * 1.05f);
            bed.Host.RunSeconds(1.6f);
            Assert.False(visual.SceneObject.IsAlive);
        }
        Assert.Equal(0, feedback.FlightCount);
        Assert.Equal(3 + 15 - 10, bed.Controller.CalculateOverallScore());
        Assert.Equal("8", running.OverallScoreText!.Text);
    }

    [Theory]
    // primary, secondary, tertiary, quiz -> the four result lines (weights 1, 15, −10, 10)
    [InlineData(45, 12, 3, 2, "45 × 1 = 45", "12 × 15 = 180", "3 × \u221210 = \u221230", "2 × 10 = 20")]
    [InlineData(0, 0, 0, 0, "0 × 1 = 0", "0 × 15 = 0", "0 × \u221210 = 0", "0 × 10 = 0")]
    public void TheResultsShowEachLineAsCountTimesWeightEqualsPoints(int p, int s, int t, int q, string primary, string secondary, string tertiary, string quiz)
    {
        using var bed = new GameTestBed();
        var ui = bed.Parts.GameOver;
        var m = bed.Controller.SceneObject.AddComponent<MatchData>();
        // The scores are set after Init, and the controller gets the data before GameOver reads
        // it.
        m.Init(bed.Controller.GameData);
        (m.PrimaryScore, m.SecondaryScore, m.TertiaryScore, m.QuizScore) = (p, s, t, q);
        bed.Controller.MatchData = m;
        bed.Controller.GameOver();
        bed.Host.RunFrames(3);
        // The finished line "45 × 1 = 45" would fail here, so this also shows that counting is
        // still going on after three frames.
        if (p > 0) Assert.EndsWith(" × 1", ui.PrimaryScoreCounter.GetComponent<UiText>().Found().Text); // counting: the weight stands beside the count
        Assert.True(bed.Host.RunUntil(() => ui.SequenceFinished, 60 * 20));
        string Text(com.quorvat.tools.velk.VelkCounter c) => c.GetComponent<UiText>().Found().Text;
        Assert.Equal(new[] { primary, secondary, tertiary, quiz },
            new[] { Text(ui.PrimaryScoreCounter), Text(ui.SecondaryScoreCounter), Text(ui.TertiaryScoreCounter), Text(ui.QuizScoreCounter) });
        // The first row gives 45 + 180 − 30 + 20 = 215, the second 0.
        Assert.Equal(Math.Max(0, p + s * 15 - t * 10 + q * 10).ToString(), Text(ui.ResultCounter));
    }
}
