/*
 * Checks the looping effects and the screen transition by running simulated time and reading
 * scale, position, angle, colour or anchors at chosen moments. Each test builds its objects on the
 * shared test bed, starts or stops the effect and advances the host by fractions of its cycle.
 * Tweens.Kill and Tweens.ActiveCount serve as counters that show whether an effect is running
 * twice or has left something behind. The glasspane singleton is static, so it is cleared before
 * and after each test.
 */
using System.Numerics;
using com.quorvat.tools.toolkit;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Velk.Effects;

/// <summary>Animator, bumper, jumper and screen transition.</summary>
public class VelkMotionTests : IDisposable
{
    private readonly VelkTestBed _bed = new();

    public VelkMotionTests() => VelkUIGlasspane.Singleton = null;

    public void Dispose()
    {
        VelkUIGlasspane.Singleton = null;
        _bed.Dispose();
    }

    /// <summary>
    /// The anchored position of (10, 20) is the starting point for the jumper's figures: x begins
    /// at 10, not at 0.
    /// </summary>
    private static RectTransform Box(Transform parent, string name) =>
        UiFactory.CreateRect(parent, name, UiAnchors.Center, new Vector2(10, 20), new Vector2(100, 100));

    [Fact]
    public void BumperPulsesAndCannotRestartUntilItsResetHasFinished()
    {
        VelkBumper? bumper = null;
        _bed.Build(root =>
        {
            var rt = Box(root, "Bump");
            // A start scale of 2 shows that the pulse leaves from and returns to the object's own
            // scale: 2.2 at half a second, 2.0 again at one second.
            rt.LocalScale = new Vector3(2, 2, 2);
            bumper = rt.SceneObject.AddComponent<VelkBumper>();
        });
        Assert.NotNull(bumper);
        var t = bumper.Transform;
        Assert.True(bumper.IsPlaying);
        _bed.Host.RunSeconds(0.5f);
        Assert.Equal(2.2f, t.LocalScale.X, 2);
        _bed.Host.RunSeconds(0.5f);
        Assert.Equal(2.0f, t.LocalScale.X, 2);
        // 1.25 seconds is halfway up the second pulse, so Stop has a real distance to bring the
        // scale back.
        _bed.Host.RunSeconds(0.25f);
        float stoppedAt = t.LocalScale.X;
        Assert.InRange(stoppedAt, 2.05f, 2.2f);

        bumper.Stop();
        Assert.False(bumper.IsPlaying);
        // Stop clears IsPlaying at once but the scale is still on its way back to 2. At 0.2
        // seconds the reset is unfinished; at 0.55 in all it is done and the scale is exact.
        _bed.Host.RunSeconds(0.2f);
        bumper.Play(); // still resetting: ignored
        Assert.False(bumper.IsPlaying);
        _bed.Host.RunSeconds(0.35f);
        Assert.Equal(2.0f, t.LocalScale.X, 3);
        // One more frame after the reset gives the bumper time to accept Play again.
        _bed.Host.RunFrame();
        bumper.Play();
        Assert.True(bumper.IsPlaying);
        _bed.Host.RunSeconds(0.5f);
        Assert.Equal(2.2f, t.LocalScale.X, 2);
    }

    [Fact]
    public void JumperRestartsFromWhereItStands()
    {
        VelkJumper? jumper = null;
        _bed.Build(root =>
        {
            jumper = Box(root, "Jump").SceneObject.AddComponent<VelkJumper>();
            jumper.EffectDirection = EffectDirectionEnum.Left;
            jumper.Distance = 30;
        });
        Assert.NotNull(jumper);
        var rt = (RectTransform)jumper.Transform;
        _bed.Host.RunSeconds(1f);
        // 30 to the left of the starting x of 10 is -20, the far end of the jump.
        Assert.Equal(-20f, rt.AnchoredPosition.X, 1);
        _bed.Host.RunSeconds(1.5f);
        float halted = rt.AnchoredPosition.X;
        // The range keeps clear of both ends, 10 and -20, so the jumper is halted in mid-move and
        // a restart from either end would show.
        Assert.InRange(halted, -15f, 5f); // on the way back

        jumper.StopJumping(true);
        Assert.False(jumper.SceneObject.ActiveSelf);
        jumper.StartJumping(); // activates; the enable hook starts the jump, only once
        Assert.True(jumper.SceneObject.ActiveSelf);
        Assert.Equal(halted, rt.AnchoredPosition.X, 3);
        // Kill returns how many tweens it ended, so 1 proves that activation and StartJumping did
        // not each start a jump. It also ends that jump, which is why the next step calls
        // StartJumping again.
        Assert.Equal(1, Tweens.Kill(rt));

        // The object is already active, so no enable hook fires and the call itself must start the
        // jump. The distance now counts from the halted x, not from 10.
        jumper.StartJumping();
        _bed.Host.RunSeconds(1f);
        Assert.Equal(halted - 30f, rt.AnchoredPosition.X, 1);
        jumper.SceneObject.SetActive(false); // stops where it is
        Assert.Equal(0, Tweens.Kill(rt));

        // A jumper on an object made without UiFactory must leave it at its position.
        VelkJumper? plain = null;
        _bed.Build(root => plain = new SceneObject("Plain").AddComponent<VelkJumper>());
        _bed.Host.RunSeconds(0.5f);
        Assert.NotNull(plain);
        Assert.Equal(Vector3.Zero, plain.Transform.LocalPosition);
    }

    [Fact]
    public void TransitionSlidesInAndResolvesAfterTheGlasspaneIsHidden()
    {
        VelkUITransition? transition = null;
        VelkUIGlasspane? glasspane = null;
        _bed.Build(root =>
        {
            transition = UiFactory.CreateStretched(root, "Panel").SceneObject.AddComponent<VelkUITransition>();
            transition.Speed = VelkUITransition.SpeedEnum.Slow;
            glasspane = UiFactory.CreateStretched(root, "Glass").SceneObject.AddComponent<VelkUIGlasspane>();
        });
        Assert.NotNull(transition);
        var rt = (RectTransform)transition.Transform;
        string? seen = null;
        // Run places the panel at once one screen to the right, with anchors from (1, 0) to (2,
        // 1), and then slides it left until it fills the screen.
        var promise = transition.Run(VelkUITransition.MoveToEnum.Left);
        Assert.NotNull(glasspane);
        // The callback notes the glasspane's state at the moment of resolving, so the text proves
        // that the pane was hidden first.
        promise.Then(() => seen = "glasspane active " + glasspane.SceneObject.ActiveSelf);
        Assert.NotNull(glasspane);
        Assert.True(glasspane.SceneObject.ActiveSelf);
        Assert.Equal((new Vector2(1, 0), new Vector2(2, 1)), (rt.AnchorMin, rt.AnchorMax));

        // Slow takes two seconds: after one the panel is between its ends and the promise still
        // idle, after two it has arrived.
        _bed.Host.RunSeconds(1f);
        Assert.Equal(PromiseAction.StateEnum.Idle, promise.State);
        Assert.InRange(rt.AnchorMin.X, 0.1f, 0.9f);
        _bed.Host.RunSeconds(1f);
        Assert.Equal(PromiseAction.StateEnum.Resolved, promise.State);
        Assert.Equal("glasspane active False", seen);
        Assert.Equal((Vector2.Zero, Vector2.One), (rt.AnchorMin, rt.AnchorMax));
    }

    /// <summary>
    /// The figures are the starting AnchorMin, on the side opposite to the movement: a panel moving
    /// up starts one screen below at y -1, one moving right starts at x -1. AnchorMax is one more
    /// on both axes, as the panel keeps its size.
    /// </summary>
    [Theory]
    [InlineData(VelkUITransition.MoveToEnum.Up, 0f, -1f)]
    [InlineData(VelkUITransition.MoveToEnum.Down, 0f, 1f)]
    [InlineData(VelkUITransition.MoveToEnum.Right, -1f, 0f)]
    public void TransitionStartsOneScreenAwayAndTakesItsSpeedInHalfSeconds(VelkUITransition.MoveToEnum move, float minX, float minY)
    {
        VelkUITransition? transition = null;
        _bed.Build(root => transition = UiFactory.CreateStretched(root, "Panel").SceneObject.AddComponent<VelkUITransition>());
        Assert.NotNull(transition);
        transition.Speed = VelkUITransition.SpeedEnum.Fast;
        transition.TransitionType = move;
        // Without an argument Run takes its direction from TransitionType. This scene has no
        // glasspane, and the promise must resolve all the same.
        var promise = transition.Run();
        var rt = (RectTransform)transition.Transform;
        Assert.Equal(new Vector2(minX, minY), rt.AnchorMin);
        Assert.Equal(new Vector2(minX + 1, minY + 1), rt.AnchorMax);
        // 0.45 and 0.55 seconds bracket the half second that Fast takes.
        _bed.Host.RunSeconds(0.45f);
        Assert.Equal(PromiseAction.StateEnum.Idle, promise.State);
        _bed.Host.RunSeconds(0.1f);
        Assert.Equal(PromiseAction.StateEnum.Resolved, promise.State);
    }

    [Fact]
    public void AnimatorLoopsScaleAndSwingAndStopsThemForGood()
    {
        VelkAnimator parent = null!, child = null!;
        _bed.Build(root =>
        {
            var p = Box(root, "Parent");
            parent = p.SceneObject.AddComponent<VelkAnimator>();
            parent.DoRotation = true;
            var c = Box(p, "Child");
            c.LocalScale = new Vector3(2, 2, 2);
            child = c.SceneObject.AddComponent<VelkAnimator>();
            child.DoScale = true;
        });
        // The parent started the child first; the child's own start replaced it, so one scale loop runs.
        Assert.Equal(1, Tweens.Kill(child.Transform));
        // The count above also killed the loop, so it has to be started again. It swells the child
        // from 2 to 2.5 and back within one second.
        child.StartAnimations();
        _bed.Host.RunSeconds(0.5f);
        Assert.Equal(2.5f, child.Transform.LocalScale.X, 2);
        _bed.Host.RunSeconds(0.5f);
        Assert.Equal(2.0f, child.Transform.LocalScale.X, 2);

        // Swing: to −20° in a quarter second, then +20° after another half.
        parent.StopAnimations();
        parent.StartAnimations(-1, false);
        _bed.Host.RunSeconds(0.25f);
        // Euler angles read back between 0 and 360, so -20 degrees appears as 340.
        Assert.Equal(340f, parent.Transform.LocalEulerAngles.Z, 0);
        _bed.Host.RunSeconds(0.5f);
        Assert.Equal(20f, parent.Transform.LocalEulerAngles.Z, 0);

        // Stopping during the swing's lead-in must not let the loop start afterwards.
        parent.StopAnimations();
        // The child's scale loop must stop as well, or the final count of active tweens could not
        // be zero.
        child.StopAnimations();
        parent.StartAnimations(-1, false);
        // 0.1 seconds falls inside the quarter-second lead-in, before the swinging loop has begun.
        _bed.Host.RunSeconds(0.1f);
        parent.StopAnimations();
        var angle = parent.Transform.LocalEulerAngles.Z;
        _bed.Host.RunSeconds(1f);
        // Compared without tolerance: after the stop, a full second must not turn the object at
        // all.
        Assert.Equal(angle, parent.Transform.LocalEulerAngles.Z);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void AnimatorFadesTheTextColourBackAndForth()
    {
        VelkAnimator? animator = null;
        UiText? text = null;
        _bed.Build(root =>
        {
            text = UiFactory.CreateText(root, "Label", "Hallo", 40, Color.White, UiAnchors.Center, Vector2.Zero, new Vector2(300, 100));
            // Puts a second graphic under the animated text, so the closing tween count also
            // covers anything running on a child.
            UiFactory.CreateImage(text.Transform, "Under", null, Color.Red, UiAnchors.Center, Vector2.Zero, new Vector2(10, 10));
            animator = text.SceneObject.AddComponent<VelkAnimator>();
            animator.DoFadeColor = true;
            // White to blue leaves B at 1 throughout, so R alone shows the fade: 0 after half a
            // second, 1 again after a full one.
            animator.FadeColor = new Color(0, 0, 1, 1);
        });
        _bed.Host.RunSeconds(0.5f);
        Assert.NotNull(text);
        Assert.Equal(0f, text.Color.R, 2);
        Assert.Equal(1f, text.Color.B, 2);
        _bed.Host.RunSeconds(0.5f);
        Assert.Equal(1f, text.Color.R, 2);
        Assert.NotNull(animator);
        animator.StopAnimations();
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
