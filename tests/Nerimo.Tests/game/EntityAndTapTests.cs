using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>Drift, spin and the outer bounds of entities, and the taps that hit them.</summary>
public class EntityAndTapTests
{
    private static EntityData Still(string template = CoreFixture.ItemTemplate)
    {
        var kind = template == CoreFixture.FishTemplate ? new FishData() : new EntityData();
        kind.Id = template;
        kind.Template = template;
        kind.MinVelocity = kind.MaxVelocity = 0f;
        kind.PrimaryPoints = 1;
        return kind;
    }

    private static (CoreFixture, Spawner) Match(Action<SphericLevel>? spheric = null, Action? extra = null)
    {
        var f = new CoreFixture { Spheric = spheric };
        Spawner spawner = null!;
        f.BuildLevel = root => spawner = CoreFixture.AddSpawner(root, Vector3.Zero);
        f.Build(extra);
        f.StartMatch();
        return (f, spawner);
    }

    private static Entity SpawnAt(Spawner spawner, EntityData kind, Vector3 at)
    {
        spawner.Transform.Position = at;
        return spawner.SpawnEntity(kind).Found();
    }

    [Theory]
    [InlineData(Spawner.SpawnDirectionEnum.Right, 1f, 0f)]
    [InlineData(Spawner.SpawnDirectionEnum.Left, -1f, 0f)]
    [InlineData(Spawner.SpawnDirectionEnum.Up, 0f, 1f)]
    [InlineData(Spawner.SpawnDirectionEnum.Down, 0f, -1f)]
    public void EntitiesDriftAlongTheSpawnersDirectionAndStandStillWhilePaused(Spawner.SpawnDirectionEnum direction, float dx, float dy)
    {
        var (f, spawner) = Match();
        using var _ = f;
        spawner.SpawnDirection = direction;
        spawner.Scaling = 2f;
        var kind = Still();
        kind.MinVelocity = 1f;
        kind.MaxVelocity = 3f;
        var e = SpawnAt(spawner, kind, new Vector3(0, 0, 10));
        Assert.Equal(2f, e.Transform.LocalScale.Y);
        Assert.Equal(dx < 0 ? -1f : 1f, MathF.Sign(e.Transform.GetChild(0).LocalScale.X)); // the visual faces its way
        var start = e.Transform.Position;
        f.Host.RunSeconds(1f);
        var moved = e.Transform.Position - start;
        Assert.True(moved.X * dx + moved.Y * dy > 0.05f, "moved " + moved);
        Assert.Equal(0f, moved.X * (1 - MathF.Abs(dx)) + moved.Y * (1 - MathF.Abs(dy)) + moved.Z, 4);
        Assert.Equal(0f, e.Transform.LocalEulerAngles.Z); // no spin speed: never turns

        f.Controller.PauseGame();
        var held = e.Transform.Position;
        f.Host.RunSeconds(1f);
        Assert.Equal(held, e.Transform.Position);
        f.Controller.ResumeGame();
        f.Host.RunFrame();
        var step = e.Transform.Position - held;
        Assert.True(step.Length() < 0.1f && step.X * dx + step.Y * dy > 0f, "resumed with a jump of " + step);
    }

    [Fact]
    public void AnEntityIsRemovedInTheFrameItsDisplayedPositionLeavesTheOuterBoundsAndAFishNever()
    {
        var (f, spawner) = Match();
        using var _ = f;
        spawner.SpawnDirection = Spawner.SpawnDirectionEnum.Right;
        var kind = Still();
        kind.MinVelocity = 4f;
        kind.MaxVelocity = 6f;
        var e = SpawnAt(spawner, kind, new Vector3(11f, 0, 10));
        var fish = SpawnAt(spawner, Still(CoreFixture.FishTemplate), new Vector3(20f, 15f, 10));
        float lastAliveX = 0f;
        for (int i = 0; i < 60 && !e.SceneObject.IsDestroyPending; i++)
        {
            lastAliveX = e.Transform.Position.X;
            f.Host.RunFrame();
        }
        Assert.True(e.SceneObject.IsDestroyPending || !e.IsAlive);
        Assert.True(e.Transform.Position.X > 12f && lastAliveX <= 12f);
        f.Host.RunSeconds(1f);
        Assert.True(fish.IsAlive);
        Assert.Equal(new Vector3(20f, 15f, 10f), fish.Transform.Position);
    }

    [Fact]
    public void TheBoundsTestReadsTheCurvedPositionNotTheSimulatedOne()
    {
        var (f, spawner) = Match(level => level.Radius = 50f);
        using var _ = f;
        var inside = SpawnAt(spawner, Still(), new Vector3(0f, 0.01f, 1f)); // shown 50 units ahead, x and y small
        var pushedOut = SpawnAt(spawner, Still(), new Vector3(1f, 0f, 0.1f)); // simulated x 1, shown far to the side
        f.Host.RunFrame();
        Assert.True(inside.IsAlive && !inside.SceneObject.IsDestroyPending);
        Assert.True(inside.Transform.Position.Z > 40f);
        Assert.False(pushedOut.IsAlive && !pushedOut.SceneObject.IsDestroyPending);
    }

    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void ATapHitsOnlyTheNearestItemOnlyInTheFrameThePointerWentDown()
    {
        var (f, spawner) = Match();
        using var _ = f;
        var near = SpawnAt(spawner, Still(), new Vector3(0, 0, 10));
        var far = SpawnAt(spawner, Still(), new Vector3(0, 0, 15));
        f.Host.RunFrame();
        f.Host.PointerDown(Centre);
        f.Host.RunFrame();
        Assert.Equal(1, f.Match.PrimaryScore);
        f.Host.RunFrames(10); // held down: nothing more
        Assert.False(near.IsAlive);
        Assert.True(far.IsAlive);
        Assert.Equal(1, f.Match.PrimaryScore);
        f.Host.PointerUp(Centre);
        f.Host.RunFrame();
        f.Host.Tap(Centre);
        f.Host.RunFrames(2);
        Assert.False(far.IsAlive);
        Assert.Equal(2, f.Match.PrimaryScore);
    }

    [Theory]
    [InlineData(199f, true)]
    [InlineData(200.6f, false)] // its near face lies beyond 200 units
    public void ATapReachesTwoHundredUnits(float z, bool hit)
    {
        var (f, spawner) = Match();
        using var _ = f;
        var e = SpawnAt(spawner, Still(), new Vector3(0, 0, z));
        f.Host.Tap(Centre);
        f.Host.RunFrames(2);
        Assert.Equal(hit, !e.IsAlive);
        Assert.Equal(hit ? 1 : 0, f.Match.PrimaryScore);
    }

    [Fact]
    public void NoTapScoresWhilePausedOrWhenAButtonTookIt()
    {
        VelkButton? button = null;
        var clicks = new List<string>();
        var (f, spawner) = Match(extra: () =>
        {
            var canvas = UiFactory.CreateCanvas();
            var ui = UiFactory.CreateButton(canvas.Transform, "Pause", "II", UiAnchors.Center, Vector2.Zero, new Vector2(100, 100));
            button = ui.SceneObject.AddComponent<VelkButton>();
            button.ActionCommand = "pause";
        });
        using var _ = f;
        Assert.NotNull(button);
        button.OnClicked.Add(clicks.Add);
        var e = SpawnAt(spawner, Still(), new Vector3(0, 0, 10));
        f.Host.Tap(Centre);
        f.Host.RunFrames(2);
        Assert.Equal(new[] { "pause" }, clicks);
        Assert.True(e.IsAlive);

        button.SceneObject.SetActive(false);
        f.Controller.PauseGame();
        f.Host.Tap(Centre);
        f.Host.RunFrames(2);
        Assert.True(e.IsAlive);
        Assert.Equal(0, f.Match.PrimaryScore);

        f.Controller.ResumeGame();
        f.Host.Tap(Centre);
        f.Host.RunFrames(2);
        Assert.False(e.IsAlive);
    }
}
