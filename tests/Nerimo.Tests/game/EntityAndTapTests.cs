/*
 * Exercises entities in a running match: how they drift, wobble, spin and leave the level, and how
 * a tap turns into a hit, a score, a sound and an effect. Match builds the fixture and hands back
 * its spawner, Still supplies a motionless kind, and SpawnAt places one entity; tests then change
 * the kind or spawner before spawning. Time only advances through the host's frame calls, so
 * positions, scores and life are read after running frames. Each test disposes the fixture it gets
 * from Match.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>Drift, spin and the outer bounds of entities, and the taps that hit them.</summary>
public class EntityAndTapTests
{
    /// <summary>
    /// Zero velocity makes the drift product zero, so an item stays where it was put, and one point
    /// per item lets PrimaryScore count hits. Each call returns a new record, so a test can change
    /// it freely.
    /// </summary>
    private static EntityData Still(string template = CoreFixture.ItemTemplate)
    {
        var kind = template == CoreFixture.FishTemplate ? new FishData() : new EntityData();
        kind.Id = template;
        kind.Template = template;
        kind.MinVelocity = kind.MaxVelocity = 0f;
        kind.PrimaryPoints = 1;
        return kind;
    }

    /// <summary>
    /// Returns a match that is already started. The spawner is null until the BuildLevel callback
    /// has run, and the caller owns the fixture and must dispose it. The optional arguments adjust
    /// the spherical level and add objects during Build.
    /// </summary>
    private static (CoreFixture, Spawner) Match(Action<SphericLevel>? spheric = null, Action? extra = null)
    {
        var f = new CoreFixture { Spheric = spheric };
        Spawner spawner = null!;
        f.BuildLevel = root => spawner = CoreFixture.AddSpawner(root, Vector3.Zero);
        f.Build(extra);
        f.StartMatch();
        return (f, spawner);
    }

    /// <summary>
    /// Moves the spawner itself to the wanted place before spawning; entities spawned earlier stay
    /// where they are.
    /// </summary>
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
        // Only Left mirrors the visual. Up and Down have dx 0 and keep the unmirrored 1.
        Assert.Equal(dx < 0 ? -1f : 1f, MathF.Sign(e.Transform.GetChild(0).LocalScale.X)); // the visual faces its way
        var start = e.Transform.Position;
        f.Host.RunSeconds(1f);
        var moved = e.Transform.Position - start;
        Assert.True(moved.X * dx + moved.Y * dy > 0.05f, "moved " + moved);
        // The weights drop the axis of travel: for Right, dx is 1, so X counts zero and only Y and
        // Z remain, which have to stay at 0.
        Assert.Equal(0f, moved.X * (1 - MathF.Abs(dx)) + moved.Y * (1 - MathF.Abs(dy)) + moved.Z, 4);
        Assert.Equal(0f, e.Transform.LocalEulerAngles.Z); // no spin speed: never turns

        f.Controller.PauseGame();
        var held = e.Transform.Position;
        f.Host.RunSeconds(1f);
        Assert.Equal(held, e.Transform.Position);
        f.Controller.ResumeGame();
        f.Host.RunFrame();
        var step = e.Transform.Position - held;
        // With velocities 1 and 3 the drift is at most 2 units a second, about 0.033 a frame.
        // Catching up on the paused second would give a far larger step than 0.1.
        Assert.True(step.Length() < 0.1f && step.X * dx + step.Y * dy > 0f, "resumed with a jump of " + step);
    }

    [Fact]
    public void AnEntityIsRemovedInTheFrameItsDisplayedPositionLeavesTheOuterBoundsAndAFishNever()
    {
        var (f, spawner) = Match();
        using var _ = f;
        spawner.SpawnDirection = Spawner.SpawnDirectionEnum.Right;
        var kind = Still();
        // Velocities 4 and 6 give about 4 units a second on average, so the one unit from 11 to
        // the bound at 12 is crossed well within the 60 frames.
        kind.MinVelocity = 4f;
        kind.MaxVelocity = 6f;
        var e = SpawnAt(spawner, kind, new Vector3(11f, 0, 10));
        // The fish starts outside the bound of 12 on both axes and does not move, so only an
        // exemption from the bounds test keeps it alive.
        var fish = SpawnAt(spawner, Still(CoreFixture.FishTemplate), new Vector3(20f, 15f, 10));
        float lastAliveX = 0f;
        for (int i = 0; i < 60 && !e.SceneObject.IsDestroyPending; i++)
        {
            // Read before the frame runs, so after the loop it holds the last position from which
            // the entity survived.
            lastAliveX = e.Transform.Position.X;
            f.Host.RunFrame();
        }
        Assert.True(e.SceneObject.IsDestroyPending || !e.IsAlive);
        // At most 12 before the last frame and beyond 12 after it means the removal came in the
        // very frame of the crossing, not later.
        Assert.True(e.Transform.Position.X > 12f && lastAliveX <= 12f);
        f.Host.RunSeconds(1f);
        Assert.True(fish.IsAlive);
        Assert.Equal(new Vector3(20f, 15f, 10f), fish.Transform.Position);
    }

    [Fact]
    public void TheBoundsTestReadsTheCurvedPositionNotTheSimulatedOne()
    {
        // Both items below have simulated x and y far inside the bounds, so only a test on the
        // curved position can treat them differently.
        var (f, spawner) = Match(level => level.Radius = 50f);
        using var _ = f;
        var inside = SpawnAt(spawner, Still(), new Vector3(0f, 0.01f, 1f)); // shown 50 units ahead, x and y small
        var pushedOut = SpawnAt(spawner, Still(), new Vector3(1f, 0f, 0.1f)); // simulated x 1, shown far to the side
        f.Host.RunFrame();
        Assert.True(inside.IsAlive && !inside.SceneObject.IsDestroyPending);
        Assert.True(inside.Transform.Position.Z > 40f);
        Assert.False(pushedOut.IsAlive && !pushedOut.SceneObject.IsDestroyPending);
    }

    /// <summary>
    /// Middle of a 1280 by 720 view, where items with x and y at 0 appear.
    /// </summary>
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
        // Both items lie under the pointer, so one point shows that the ray stopped at the first
        // of them.
        Assert.Equal(1, f.Match.PrimaryScore);
        f.Host.RunFrames(10); // held down: nothing more
        Assert.False(near.IsAlive);
        Assert.True(far.IsAlive);
        Assert.Equal(1, f.Match.PrimaryScore);
        f.Host.PointerUp(Centre);
        f.Host.RunFrame();
        // The pointer was released first, so this counts as a new press, and the far item is now
        // the nearest.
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
        // Listeners receive the button's ActionCommand, so the list records which command was
        // sent. Nothing here acts on it; the game is paused separately below.
        button.OnClicked.Add(clicks.Add);
        var e = SpawnAt(spawner, Still(), new Vector3(0, 0, 10));
        f.Host.Tap(Centre);
        f.Host.RunFrames(2);
        Assert.Equal(new[] { "pause" }, clicks);
        Assert.True(e.IsAlive);

        // With the button hidden, the pause is the only thing left that can keep the next tap from
        // the item.
        button.SceneObject.SetActive(false);
        f.Controller.PauseGame();
        f.Host.Tap(Centre);
        f.Host.RunFrames(2);
        Assert.True(e.IsAlive);
        Assert.Equal(0, f.Match.PrimaryScore);

        // Counter-check: the same tap at the same item hits once the game runs, so the earlier
        // misses were not a matter of aim.
        f.Controller.ResumeGame();
        f.Host.Tap(Centre);
        f.Host.RunFrames(2);
        Assert.False(e.IsAlive);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void TheWobbleSwingsFromItsRandomStartToOneInAHalfPeriodOfOneOverTheParallax(float parallax)
    {
        var (f, spawner) = Match();
        using var _ = f;
        spawner.ParallaxFactor = parallax;
        var kind = Still();
        // The factor is the amplitude: the displayed x is the simulated x plus 2 times the wobble
        // value.
        kind.HorizontalSineTranslationFactor = 2f;
        var e = SpawnAt(spawner, kind, new Vector3(0, 0, 10));
        float start = e.HorizontalSineTranslation;
        Assert.InRange(start, 0f, 0.95f); // this seed's draw leaves room to swing
        Assert.NotEqual(start, e.VerticalSineTranslation); // two draws

        f.Host.RunSeconds(0.5f / parallax);
        // Halfway through the rise the value has to lie between its start and 1, which rules out a
        // jump straight to the end. For parallax 2 the whole rise takes half a second.
        Assert.InRange(e.HorizontalSineTranslation, start + 0.1f, 0.999f);
        f.Host.RunSeconds(0.5f / parallax);
        Assert.Equal(1f, e.HorizontalSineTranslation, 2);
        // Shown with the wobble of the frame before (the wobble moves after the entity's own step).
        Assert.Equal(e.SimulatedPosition.X + 2f * e.HorizontalSineTranslation, e.Transform.Position.X, 1);
        // A second half period leads back to the random start, not to 0, so the swing runs between
        // start and 1.
        f.Host.RunSeconds(1f / parallax);
        Assert.Equal(start, e.HorizontalSineTranslation, 2);
    }

    [Fact]
    public void ASpinningKindStartsAtARandomAngleAndSpinsNoFasterThanItsSpeed()
    {
        var (f, spawner) = Match();
        using var _ = f;
        var kind = Still();
        kind.RotationSpeed = 90f;
        var angles = new List<float>();
        var spinning = new List<Entity>();
        for (int i = 0; i < 30; i++)
        {
            var e = SpawnAt(spawner, kind, new Vector3(0, 0, 10));
            // Read before any frame runs, so this is the start angle with no spin added yet.
            angles.Add(e.Transform.LocalEulerAngles.Z);
            spinning.Add(e);
        }
        Assert.All(angles, a => Assert.InRange(a, 0f, 360f));
        Assert.True(angles.Distinct().Count() == angles.Count, "start angles repeat");
        // With even draws, the chance that none of 30 falls in a given third of the circle is
        // about five in a million.
        Assert.Contains(angles, a => a < 120f);
        Assert.Contains(angles, a => a > 240f);
        // Each entity has a speed of its own, and the kind's RotationSpeed is only the upper
        // limit.
        Assert.All(spinning, e => Assert.InRange(e.RotationSpeed, 0f, 90f));
    }

    [Fact]
    public void AHitPlaysTheKindsSoundAndLeavesItsEffectWhereTheItemWas()
    {
        var (f, spawner) = Match();
        using var _ = f;
        // The kind refers to its effect by name, so the template has to be registered under that
        // name before the hit.
        Templates.Register("TestHitEffect", () => new SceneObject("TestHitEffect"));
        var kind = Still();
        kind.AudioGroupHit = "hit";
        kind.DestroyedEffect = "TestHitEffect";
        // The wobble separates the displayed position from the simulated one, so the check on the
        // effect's place can tell which was used.
        kind.HorizontalSineTranslationFactor = 1f;
        var e = SpawnAt(spawner, kind, new Vector3(1.5f, -2f, 10));
        f.Host.RunFrames(5);
        var shown = e.Transform.Position;
        // Drops sounds from the match start, so that only the hit's own sound is left to compare.
        f.Audio.Played.Clear();

        // Calls the level directly, without a tap, so pointer handling plays no part in the
        // result.
        f.Level.EntityHit(e);
        Assert.Equal(new[] { "hit" }, f.Audio.Played.Select(p => p.Group));
        var effects = Engine.FindWithTag("EffectsContainer")!.Transform;
        var fx = Assert.Single(effects.Children);
        Assert.Equal("TestHitEffect", fx.SceneObject.Name.Replace("(Clone)", ""));
        Assert.Equal(shown, fx.Position);
        f.Host.RunFrame();
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void AnUnsupportedControllerReportsAnErrorEveryRunningFrameAndNeverScores()
    {
        var (f, spawner) = Match();
        using var _ = f;
        var interaction = f.Controller.GetComponent<InteractionController>()!;
        interaction.ControllerType = InteractionController.ControllerTypeEnum.Vive;
        var e = SpawnAt(spawner, Still(), new Vector3(0, 0, 10));
        // Errors logged earlier are in the count too, so only the difference from here on is
        // compared.
        int before = Log.Count(LogLevel.Error, "InteractionController");
        f.Host.Tap(Centre);
        f.Host.RunFrames(9);
        // One error for each of the nine frames, with or without a tap in it.
        Assert.Equal(9, Log.Count(LogLevel.Error, "InteractionController") - before);
        Assert.True(e.IsAlive);
        Assert.Equal(0, f.Match.PrimaryScore);

        f.Controller.PauseGame();
        before = Log.Count(LogLevel.Error, "InteractionController");
        f.Host.RunFrames(5);
        Assert.Equal(before, Log.Count(LogLevel.Error, "InteractionController"));
    }
}
