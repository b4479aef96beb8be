/*
 * Measures two kinds of movement over simulated time: the sideways drift of spawned entities and
 * the vertical travel of Falldown. The drift test needs a started match from CoreFixture with a
 * spawner in its level; the Falldown tests need only a scene with one object.
 */
using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>The drift speed formula the content is tuned for, and the falling component.</summary>
public class DriftAndFalldownTests
{
    [Theory]
    // Min × r × (Max − Min) with r uniform in [0, 1]: on average Min × (Max − Min) / 2 units a second.
    [InlineData(1f, 3f, 1f)]
    [InlineData(1f, 1.5f, 0.25f)]
    [InlineData(2f, 2f, 0f)]
    public void DriftSpeedIsMinTimesRandomTimesTheSpan(float min, float max, float meanSpeed)
    {
        using var f = new CoreFixture();
        Spawner? spawner = null;
        // The callback runs while the level is built, so spawner is only usable once StartMatch
        // has returned.
        f.BuildLevel = root => spawner = CoreFixture.AddSpawner(root, new Vector3(0, 0, 10));
        f.Build();
        f.StartMatch();
        Assert.NotNull(spawner);
        spawner.SpawnDirection = Spawner.SpawnDirectionEnum.Right;
        var kind = CoreFixture.Kind();
        kind.MinVelocity = min;
        kind.MaxVelocity = max;
        var e = spawner.SpawnEntity(kind);
        Assert.NotNull(e);
        float x0 = e.SimulatedPosition.X;
        f.Host.RunSeconds(10f);
        float travelled = e.SimulatedPosition.X - x0;
        // With 1 and 3 the expected travel is 10 units, give or take 1. A single random draw kept
        // for all ten seconds could end anywhere from 0 to 20, so the draw has to be renewed along
        // the way.
        Assert.InRange(travelled, meanSpeed * 10f - 1f, meanSpeed * 10f + 1f);
        if (meanSpeed == 0f) Assert.Equal(0f, travelled);
    }

    [Fact]
    public void FalldownWithNegativeSpeedLandsNearItsPlaceAndStopsAtTheFirstStepAway()
    {
        using var host = new HeadlessHost();
        Falldown? fall = null;
        host.Engine.LoadScene(() =>
        {
            var o = new SceneObject("crate");
            o.Transform.Position = new Vector3(3, 0, 4);
            fall = o.AddComponent<Falldown>();
            fall.FallDownHeight = 10f;
            fall.Speed = -5f;
        });
        host.RunFrame();
        Assert.NotNull(fall);
        Assert.Equal(10f, fall.Transform.Position.Y);
        host.RunSeconds(2f);
        // Ten units at 5 a second take the two seconds just run. One step is about 0.083, so the
        // margin allows for roughly two steps.
        Assert.InRange(fall.Transform.Position.Y, -0.2f, 0.2f);
        host.RunFrames(3);
        Assert.False(fall.IsFalling);
        float y = fall.Transform.Position.Y;
        host.RunSeconds(1f);
        Assert.Equal(y, fall.Transform.Position.Y);
        Assert.Equal(new Vector2(3, 4), new Vector2(fall.Transform.Position.X, fall.Transform.Position.Z));
    }

    [Fact]
    public void FalldownWithItsDefaultPositiveSpeedRisesAndStopsAtTheSecondStep()
    {
        using var host = new HeadlessHost();
        Falldown? fall = null;
        host.Engine.LoadScene(() => fall = new SceneObject("crate").AddComponent<Falldown>());
        host.RunFrames(5);
        Assert.NotNull(fall);
        // Height 10 and speed 1 are the defaults: 10 + 1/60 after one step, 10 + 2/60 after two,
        // then no change in the remaining frames.
        Assert.False(fall.IsFalling);
        // The first step only replaces the huge start distance; the second one leads away and ends it.
        Assert.Equal(10f + 2f / 60f, fall.Transform.Position.Y, 4);
    }
}
