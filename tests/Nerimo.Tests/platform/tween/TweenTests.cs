/*
 * Pins down what a tween does to its value, callbacks and handle as game time advances on a
 * headless host. The constructor sets the frame step to 0.1 s, so ten frames make one second and
 * most expected values can be worked out by hand. It also clears the shared log, because several
 * tests search it for messages. Tests usually build a tween on a Box or a Transform, run a number
 * of frames and compare the result.
 */
using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform.Tweening;

public class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public TweenTests()
    {
        _host.Step = 0.1f;
        Log.Clear();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Box
    {
        public float Value;
        /// <summary>
        /// Counts setter calls, so a test can tell "not written" from "written again with the same
        /// value".
        /// </summary>
        public int Writes;
        public float Get() => Value;
        public void Set(float v) { Value = v; Writes++; }
    }

    private static TweenHandle Float(Box box, float end, float duration) => Tweens.To(box.Get, box.Set, end, duration);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void EndsExactlyOnTheEndValueAfterTheDuration(Ease ease)
    {
        var box = new Box { Value = 0.1f };
        int completed = 0;
        var h = Float(box, 0.7f, 1f).SetEase(ease).OnComplete(() => completed++);

        _host.RunFrames(9);
        Assert.True(h.IsActive);
        Assert.Equal(0, completed);

        _host.RunFrames(1);
        // Compared without tolerance: rounding from the easing or from adding up ten 0.1 s steps
        // must not remain in the final value.
        Assert.Equal(0.7f, box.Value);
        Assert.Equal(1, completed);
        Assert.False(h.IsActive);

        // A finished tween must stop calling the setter, even if it would only write the same
        // value again.
        int writes = box.Writes;
        _host.RunFrames(5);
        Assert.Equal(writes, box.Writes);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void DefaultEaseIsOutQuadAndElapsedFollowsGameTime()
    {
        var box = new Box();
        var h = Float(box, 1f, 1f);
        _host.RunFrames(5);
        // OutQuad at half time is 1 - (1 - 0.5)² = 0.75, where a linear tween would give 0.5.
        Assert.Equal(0.75f, box.Value, 4);
        Assert.Equal(0.5f, h.Elapsed, 4);
        Assert.True(h.IsPlaying);
    }

    [Fact]
    public void DelayWaitsAndTheStartValueIsReadWhenTheDelayEnds()
    {
        var box = new Box { Value = 1f };
        int started = 0;
        var h = Float(box, 5f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);

        _host.RunFrames(3);
        Assert.Equal(1f, box.Value);
        Assert.Equal(0, box.Writes);
        // Elapsed leaves out the delay: 0.3 s have passed, but the tween itself has not begun.
        Assert.Equal(0f, h.Elapsed);
        box.Value = 3f; // changed during the delay: the tween must start from here

        // Two frames use up the rest of the 0.5 s delay and five more reach the middle: 3 + (5 -
        // 3) * 0.5 = 4. A start value of 1, read at creation, would give 3.
        _host.RunFrames(2 + 5);
        Assert.Equal(1, started);
        Assert.Equal(4f, box.Value, 4);

        _host.RunFrames(5);
        Assert.Equal(5f, box.Value);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void StartValueIsReadOnTheFirstFrameNotAtCreation()
    {
        var box = new Box { Value = 0f };
        Float(box, 10f, 1f).SetEase(Ease.Linear);
        box.Value = 6f;
        _host.RunFrames(5);
        // Halfway from 6 to 10. With the value from creation, 0, this would be 5.
        Assert.Equal(8f, box.Value, 4);
    }

    [Fact]
    public void YoyoOfTwoLoopsGoesThereAndBack()
    {
        var box = new Box { Value = 0f };
        int rewinds = 0, completes = 0;
        // Each loop is one leg of 1 s, so two yoyo loops take 20 frames and end on the start
        // value.
        var h = Float(box, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnRewind(() => rewinds++).OnComplete(() => completes++);

        _host.RunFrames(5);
        Assert.Equal(0.5f, box.Value, 4);
        _host.RunFrames(5);
        Assert.Equal(1f, box.Value, 4);
        _host.RunFrames(5);
        Assert.Equal(0.5f, box.Value, 4);
        Assert.True(h.IsActive);
        _host.RunFrames(5);
        Assert.Equal(0f, box.Value);
        // Arriving back at the start on the last leg counts as a rewind and as the completion, so
        // each callback runs once.
        Assert.Equal(1, rewinds);
        Assert.Equal(1, completes);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void RestartLoopsBeginEachLoopAtTheStart()
    {
        var box = new Box { Value = 0f };
        var h = Float(box, 1f, 1f).SetEase(Ease.Linear).SetLoops(3);
        // 1.5 s is the middle of the second loop, and ten more frames reach the middle of the
        // third. Only the third loop's end, at 3 s, leaves the value at 1 and ends the tween.
        _host.RunFrames(15);
        Assert.Equal(0.5f, box.Value, 4);
        _host.RunFrames(10);
        Assert.Equal(0.5f, box.Value, 4);
        _host.RunFrames(5);
        Assert.Equal(1f, box.Value);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void EndlessBackAndForthKeepsSwingingBetweenStartAndEnd()
    {
        var box = new Box { Value = 0.2f };
        int rewinds = 0;
        var h = Float(box, 1f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).OnRewind(() => rewinds++);
        float min = float.MaxValue, max = float.MinValue;
        // One leg of 0.5 s is five frames, so both turning points fall on a frame and the sampled
        // minimum and maximum can reach 0.2 and 1.
        for (int i = 0; i < 600; i++)
        {
            _host.RunFrame();
            min = Math.Min(min, box.Value);
            max = Math.Max(max, box.Value);
        }
        Assert.True(h.IsActive);
        Assert.True(h.IsPlaying);
        Assert.Equal(0.2f, min, 3);
        Assert.Equal(1f, max, 3);
        // 60 s of 1 s round trips.
        Assert.InRange(rewinds, 59, 60);
        // 60 s is a whole number of round trips: back at the start, then 0.2 s into the next swing.
        Assert.Equal(0.2f, box.Value, 4);
        _host.RunFrames(2);
        // 0.2 s into a 0.5 s leg is 0.4 of the way. InOutSine gives (1 - cos(0.4π)) / 2 =
        // 0.3454915, scaled by the range 1 - 0.2 = 0.8.
        Assert.Equal(0.2f + 0.8f * 0.3454915f, box.Value, 4);
    }

    [Fact]
    public void KillWithoutCompletingLeavesTheValueAndWithCompletingJumpsToTheEnd()
    {
        var a = new Box();
        var b = new Box();
        int aDone = 0, bDone = 0;
        var ha = Float(a, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => aDone++);
        var hb = Float(b, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => bDone++);
        _host.RunFrames(3);

        ha.Kill();
        hb.Kill(complete: true);
        // Checked before another frame runs: a kill, and the jump to the end value with its
        // callback, must take effect at once.
        Assert.Equal(0.3f, a.Value, 4);
        Assert.Equal(1f, b.Value);
        Assert.Equal(0, aDone);
        Assert.Equal(1, bDone);
        Assert.False(ha.IsActive);
        Assert.False(hb.IsActive);

        _host.RunFrames(5);
        Assert.Equal(0.3f, a.Value, 4);
        hb.Kill(complete: true); // stale: nothing happens
        Assert.Equal(1, bDone);
        Assert.Equal(0, TweenManager.For(_host.Engine).Found().ActiveCount);
    }

    [Fact]
    public void CompletingAnEndlessBackAndForthEndsAtTheStartOfTheCycle()
    {
        var box = new Box { Value = 2f };
        int done = 0;
        var h = Float(box, 4f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done++);
        // 1.3 s is 0.3 s into the way back. A full cycle ends where it began, so completing must
        // write 2 and not the target value 4.
        _host.RunFrames(13);
        h.Complete();
        Assert.Equal(2f, box.Value);
        Assert.Equal(1, done);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void StaleHandleCannotTouchThePooledTweensNextUser()
    {
        var box = new Box();
        var old = Float(box, 1f, 1f);
        // Keeps the underlying object so that the test can prove below that the next tween reuses
        // it.
        var pooled = old.Tween;
        old.Kill();
        _host.RunFrame(); // returns it to the pool

        var other = new Box();
        var fresh = Float(other, 1f, 1f).SetEase(Ease.Linear);
        // The rest of the test depends on this reuse: only then do the old handle and the new one
        // point at the same object.
        Assert.Same(pooled, fresh.Tween);

        old.Kill();
        // If this reached the new tween, it would loop forever and the check that it has ended
        // after 1 s would fail.
        old.SetLoops(-1);
        old.OnComplete(() => throw new InvalidOperationException("must not be called"));
        Assert.False(old.IsActive);
        _host.RunFrames(10);
        Assert.Equal(1f, other.Value);
        Assert.False(fresh.IsActive);
        // Exceptions from callbacks are logged and not thrown to the caller, so a wrongly attached
        // callback would show up only here.
        Assert.False(Log.Contains(LogLevel.Error, "must not be called"));
    }

    [Fact]
    public void TweenLinkedToADestroyedObjectNeverRunsAgain()
    {
        var obj = new SceneObject("Fish");
        var other = new SceneObject("Keeper");
        var box = new Box();
        // A plain float tween has no connection to an object, so SetLink supplies it. The move
        // below gets no link and must still stop with its object.
        var floatTween = Float(box, 1f, 1f).SetLink(obj).SetLoops(-1, LoopType.Yoyo);
        var move = obj.Transform.LocalMoveTo(new Vector3(10, 0, 0), 1f).SetLoops(-1, LoopType.Yoyo);
        var keep = other.Transform.LocalMoveTo(new Vector3(10, 0, 0), 1f);
        _host.RunFrames(3);

        Engine.Destroy(obj);
        // The handles are checked after one further frame, not directly after Destroy.
        _host.RunFrame();
        Assert.False(floatTween.IsActive);
        Assert.False(move.IsActive);
        Assert.True(keep.IsActive);
        int writes = box.Writes;
        // Taken after the destruction and compared 20 frames later, to show that the endless move
        // no longer writes the position.
        var pos = obj.Transform.LocalPosition;

        _host.RunFrames(20);
        Assert.Equal(writes, box.Writes);
        Assert.Equal(pos, obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(10, 0, 0), other.Transform.LocalPosition);
        Assert.Equal(0, TweenManager.For(_host.Engine).Found().ActiveCount);
    }

    [Fact]
    public void TransformShortcuts()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var obj = new SceneObject("Item");
        // The item keeps local position zero and so sits at x = 100 in world space. That makes the
        // world and local results of MoveTo differ in the checks.
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalEulerAngles = new Vector3(0, 350, 0);

        obj.Transform.MoveTo(new Vector3(110, 4, 0), 1f).SetEase(Ease.Linear);
        obj.Transform.ScaleTo(3f, 1f).SetEase(Ease.Linear);
        obj.Transform.LocalRotateTo(new Vector3(0, 30, 0), 1f).SetEase(Ease.Linear);
        _host.RunFrames(5);
        // MoveTo works in world space: halfway from 100 to 110 is 105, which is 5 relative to the
        // parent. The scale goes from 1 to 3 and is 2 here.
        Assert.Equal(105f, obj.Transform.Position.X, 3);
        Assert.Equal(5f, obj.Transform.LocalPosition.X, 3);
        Assert.Equal(2f, obj.Transform.LocalScale.Y, 4);
        // Shortest way from 350 to 30 is +40 degrees through 0, not -320 through 180.
        Assert.Equal(10f, obj.Transform.LocalEulerAngles.Y, 2);

        _host.RunFrames(5);
        Assert.Equal(new Vector3(110, 4, 0), obj.Transform.Position);
        Assert.Equal(new Vector3(3f), obj.Transform.LocalScale);
        Assert.Equal(30f, obj.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void PunchWobblesAroundTheRestValueAndEndsExactlyThere()
    {
        var obj = new SceneObject("Star");
        obj.Transform.LocalScale = new Vector3(2f);
        var h = obj.Transform.PunchScale(new Vector3(1f), 1f, vibrato: 5, elasticity: 1f);
        // A finer step than the usual 0.1 s, so that the peaks of the wobble are sampled closely
        // enough for the range checks.
        _host.Step = 0.01f;
        float max = float.MinValue, min = float.MaxValue;
        // 99 frames stop just short of the 1 s duration; the frame after the loop ends the tween.
        // The punch of 1 on a rest scale of 2 bounds the peak at 3.
        for (int i = 0; i < 99; i++)
        {
            _host.RunFrame();
            max = Math.Max(max, obj.Transform.LocalScale.X);
            min = Math.Min(min, obj.Transform.LocalScale.X);
        }
        Assert.InRange(max, 2.5f, 3f);
        Assert.InRange(min, 1.0f, 1.95f); // swings back past the rest value
        _host.RunFrame();
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
        Assert.False(h.IsActive);

        // Without elasticity it never dips below the rest value.
        obj.Transform.PunchPosition(new Vector3(0, 1, 0), 1f, 3, 0f);
        float lowest = float.MaxValue;
        for (int i = 0; i < 100; i++) { _host.RunFrame(); lowest = Math.Min(lowest, obj.Transform.LocalPosition.Y); }
        // The 100 frames include the last one, so an exact 0 also shows that the position never
        // went negative on the way or at the end.
        Assert.Equal(0f, lowest);
    }

    [Fact]
    public void KillByTargetFindsShortcutsAndSetTargetTweens()
    {
        var obj = new SceneObject("Button");
        var owner = new object();
        var box = new Box();
        var a = obj.Transform.ScaleTo(2f, 1f);
        var b = obj.Transform.LocalMoveTo(Vector3.One, 1f);
        var c = Float(box, 1f, 1f).SetTarget(owner);
        var d = Float(new Box(), 1f, 1f);

        // The shortcuts were called on the Transform, yet the scene object finds them as their
        // target. The return value is the number of tweens killed.
        Assert.Equal(2, Tweens.Kill(obj));
        Assert.Equal(1, Tweens.Kill(owner, complete: true));
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
        Assert.False(c.IsActive);
        Assert.Equal(1f, box.Value);
        // This tween was given no target, so neither kill may reach it.
        Assert.True(d.IsActive);
    }

    [Fact]
    public void ColourAndAlphaTweens()
    {
        var colour = new Color(1, 0, 0, 1);
        var tinted = new Color(0.2f, 0.4f, 0.6f, 1f);
        Tweens.To(() => colour, v => colour = v, new Color(0, 0, 1, 0), 1f).SetEase(Ease.Linear);
        Tweens.ToAlpha(() => tinted, v => tinted = v, 0f, 1f).SetEase(Ease.Linear);
        _host.RunFrames(5);
        Assert.Equal(0.5f, colour.R, 4);
        Assert.Equal(0.5f, colour.B, 4);
        Assert.Equal(0.5f, colour.A, 4);
        Assert.Equal(0.5f, tinted.A, 4);
        // Exact, because ToAlpha must hand back the other channels untouched instead of blending
        // them.
        Assert.Equal(0.4f, tinted.G);
        _host.RunFrames(5);
        Assert.Equal(new Color(0, 0, 1, 0), colour);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), tinted);
    }

    [Fact]
    public void KeptTweenPlaysBackwardsToItsStartAndRestarts()
    {
        var box = new Box { Value = 1f };
        int rewinds = 0, completes = 0;
        // Without auto kill the tween outlives its completion, so the same handle can play it
        // backwards and restart it. It then has to be killed explicitly.
        var h = Float(box, 3f, 1f).SetEase(Ease.Linear).SetAutoKill(false)
            .OnRewind(() => rewinds++).OnComplete(() => completes++);
        // Two frames more than needed: the value holds at the end, and the tween is complete and
        // not playing but still active.
        _host.RunFrames(12);
        Assert.Equal(3f, box.Value);
        Assert.True(h.IsActive);
        Assert.True(h.IsComplete);
        Assert.False(h.IsPlaying);

        h.PlayBackwards();
        _host.RunFrames(5);
        Assert.Equal(2f, box.Value, 4);
        // Eleven frames back in all, one more than the 1 s needs. The value must stop at 1, and
        // the rewind callback must run only once.
        _host.RunFrames(6);
        Assert.Equal(1f, box.Value);
        Assert.Equal(1, rewinds);
        Assert.False(h.IsPlaying);

        h.Restart();
        _host.RunFrames(10);
        Assert.Equal(3f, box.Value);
        // One completion from the first run and one after the restart; playing backwards adds
        // none.
        Assert.Equal(2, completes);
        h.Kill();
        Assert.Equal(0, TweenManager.For(_host.Engine).Found().ActiveCount);
    }

    [Fact]
    public void FailingCallbackIsLoggedAndOtherTweensGoOn()
    {
        var a = new Box();
        var b = new Box();
        Float(a, 1f, 0.5f).OnComplete(() => throw new InvalidOperationException("boom"));
        // This setter fails whenever it is called. The healthy tween is created after both failing
        // ones and must still be advanced to its end.
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
        var hb = Float(b, 1f, 1f);
        _host.RunFrames(10);
        Assert.True(Log.Contains(LogLevel.Error, "boom"));
        Assert.True(Log.Contains(LogLevel.Error, "bad setter"));
        Assert.Equal(1f, a.Value);
        Assert.Equal(1f, b.Value);
        Assert.False(hb.IsActive);
        Assert.Equal(0, TweenManager.For(_host.Engine).Found().ActiveCount);
    }

    [Fact]
    public void BadInputIsLoggedAndSafe()
    {
        var box = new Box();
        // A missing getter gives an inactive handle and a warning, not an exception, and calls on
        // that handle do nothing.
        var none = Tweens.To(null, box.Set, 1f, 1f);
        Assert.False(none.IsActive);
        none.Kill();
        // The negative duration and the loop count of 0 each log a warning, but the tween still
        // runs: it reaches its end value 2 in the first frame and ends.
        var negative = Float(box, 2f, -1f).SetLoops(0);
        _host.RunFrame();
        Assert.Equal(2f, box.Value);
        Assert.False(negative.IsActive);
        Assert.True(Log.Contains(LogLevel.Warning, "getter and a setter"));
        Assert.True(Log.Contains(LogLevel.Warning, "invalid duration"));
        Assert.True(Log.Contains(LogLevel.Warning, "loop count"));
    }

    [Fact]
    public void TweenStartedInsideACallbackRunsFromTheNextFrame()
    {
        var a = new Box();
        var b = new Box();
        Float(a, 1f, 0.5f).OnComplete(() => Float(b, 1f, 1f).SetEase(Ease.Linear));
        // The first tween completes on the fifth frame and starts the second from its callback. If
        // the new tween were advanced in that same frame, its value would already be 0.1 and not
        // 0.
        _host.RunFrames(5);
        Assert.Equal(0f, b.Value);
        _host.RunFrames(5);
        Assert.Equal(0.5f, b.Value, 4);
    }
}
