/*
 * Checks how a tween sequence places, runs, loops and ends its children. The headless host
 * advances time by 0.1 s a frame, so ten frames make one second and the expected values follow
 * from the frame count. Linear animates the float in a Box in proportion to time, and Mark records
 * in _events the frame on which a callback fired. xUnit creates a new instance for each test, so
 * host and event list start fresh, and Dispose releases the host.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform.Tweening;

public class SequenceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();

    public SequenceTests()
    {
        _host.Step = 0.1f;
        // The log is shared between tests, so old entries must go before a test searches it.
        Log.Clear();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Box
    {
        public float Value;
        public float Get() => Value;
        public void Set(float v) => Value = v;
    }

    private static TweenHandle Linear(Box box, float end, float duration) =>
        Tweens.To(box.Get, box.Set, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// The frame number is read when the returned action runs, not when Mark is called.
    /// </summary>
    private Action Mark(string name) => () => _events.Add(name + "@" + GameTime.FrameCount);

    [Fact]
    public void AppendJoinInsertIntervalAndCallbackAreTimedOnOneTimeline()
    {
        Box a = new(), b = new(), c = new(), d = new();
        var seq = Tweens.Sequence()
            .Append(Linear(a, 1f, 1f))          // 0 .. 1
            .Join(Linear(b, 1f, 0.5f))          // 0 .. 0.5
            .Append(Linear(c, 1f, 1f))          // 1 .. 2
            .Insert(0.2f, Linear(d, 1f, 0.5f))  // 0.2 .. 0.7
            .AppendInterval(0.5f)               // 2 .. 2.5
            .AppendCallback(Mark("end"))
            .OnComplete(Mark("complete"));
        Assert.Equal(2.5f, seq.Duration, 4);

        _host.RunFrames(1);
        Assert.Equal(0f, d.Value); // not begun yet
        // Now at 0.5 s: a is half way, b has just ended, c waits until 1 s, and d has run 0.3 s of
        // its 0.5 s, which gives 0.6.
        _host.RunFrames(4);
        Assert.Equal(0.5f, a.Value, 4);
        Assert.Equal(1f, b.Value);
        Assert.Equal(0f, c.Value);
        Assert.Equal(0.6f, d.Value, 4);

        _host.RunFrames(10);
        Assert.Equal(1f, a.Value);
        Assert.Equal(0.5f, c.Value, 4);
        Assert.Equal(1f, d.Value);

        // At 2.4 s the tweens are over, but the closing interval still holds back the callback and
        // the completion.
        _host.RunFrames(9);
        Assert.Equal(1f, c.Value);
        Assert.Empty(_events);
        Assert.True(seq.IsActive);

        // Frame 25 reaches 2.5 s. The callback at the very end must fire before OnComplete, both
        // on this frame.
        _host.RunFrames(1);
        Assert.Equal(new[] { "end@25", "complete@25" }, _events);
        Assert.False(seq.IsActive);
        _host.RunFrame();
        Assert.Equal(0, TweenManager.For(_host.Engine).Found().ActiveCount);
    }

    [Fact]
    public void CallbacksFireInTimeOrderEachOnItsFrame()
    {
        Tweens.Sequence()
            .InsertCallback(0.3f, Mark("B"))
            .InsertCallback(0f, Mark("A"))
            .AppendInterval(1f)
            .InsertCallback(0.55f, Mark("C"));
        // A callback fires on the first frame that reaches its time: 0.55 s lies between frames 5
        // and 6, so C comes on frame 6. The order follows the times, although B was inserted
        // before A.
        _host.RunFrames(12);
        Assert.Equal(new[] { "A@1", "B@3", "C@6" }, _events);
    }

    [Fact]
    public void LaterTweenOfTheSameValueStartsFromWhereTheEarlierLeftIt()
    {
        var x = new Box();
        Tweens.Sequence().Append(Linear(x, 10f, 1f)).Append(Linear(x, 20f, 1f));
        x.Value = 4f; // read when the first tween starts, not when it was made
        // Half way from 4 to 10 is 7. Ten frames later the second tween is half way from 10 to 20.
        _host.RunFrames(5);
        Assert.Equal(7f, x.Value, 4);
        _host.RunFrames(10);
        Assert.Equal(15f, x.Value, 4);
        _host.RunFrames(5);
        Assert.Equal(20f, x.Value);
    }

    [Fact]
    public void RestartLoopsReplayChildrenAndCallbacks()
    {
        var x = new Box();
        int done = 0;
        Tweens.Sequence().Append(Linear(x, 1f, 1f)).AppendCallback(Mark("cb"))
            .SetLoops(2).OnComplete(() => done++);
        // At 1.5 s the second loop is half done, so x has started again from 0, and the callback
        // has fired only at the end of the first loop.
        _host.RunFrames(15);
        Assert.Equal(0.5f, x.Value, 4);
        Assert.Equal(new[] { "cb@10" }, _events);
        _host.RunFrames(5);
        Assert.Equal(1f, x.Value);
        Assert.Equal(new[] { "cb@10", "cb@20" }, _events);
        Assert.Equal(1, done);
    }

    [Fact]
    public void YoyoLoopsPlayTheSequenceBackwards()
    {
        Box x = new(), y = new();
        Tweens.Sequence().Append(Linear(x, 1f, 1f)).Append(Linear(y, 1f, 1f)).SetLoops(2, LoopType.Yoyo);
        // The forward pass ends at 2 s, then the order reverses: y runs back from 2 to 3 s and x
        // from 3 to 4 s. At 2.5 s y is therefore half way back while x still holds 1.
        _host.RunFrames(25);
        Assert.Equal(1f, x.Value);
        Assert.Equal(0.5f, y.Value, 4);
        _host.RunFrames(10);
        Assert.Equal(0.5f, x.Value, 4);
        Assert.Equal(0f, y.Value);
        _host.RunFrames(5);
        Assert.Equal(0f, x.Value);
    }

    [Fact]
    public void EmptySequenceNeverCompletes()
    {
        int done = 0;
        var seq = Tweens.Sequence().OnComplete(() => done++);
        _host.RunFrames(100);
        Assert.Equal(0, done);
        Assert.True(seq.IsActive);
        // With no children there is no end to reach, so the sequence stays active until it is
        // killed.
        seq.Kill();
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillingTheSequenceKillsItsChildrenAndTheirHandles()
    {
        Box x = new(), y = new();
        var tx = Linear(x, 1f, 1f);
        var ty = Linear(y, 1f, 1f);
        var seq = Tweens.Sequence().Append(tx).Append(ty);
        _host.RunFrames(5);
        tx.Kill(); // a nested tween obeys its sequence only
        Assert.True(tx.IsActive);
        Assert.True(Log.Contains(LogLevel.Warning, "controlled by its sequence"));

        // Completing sets the end values even for y, whose tween had not begun after 0.5 s.
        seq.Kill(complete: true);
        Assert.Equal(1f, x.Value);
        Assert.Equal(1f, y.Value);
        Assert.False(tx.IsActive);
        Assert.False(ty.IsActive);
        _host.RunFrame();
        var manager = TweenManager.For(_host.Engine);
        Assert.NotNull(manager);
        Assert.Equal(0, manager.ActiveCount);
        // The sequence and its two children all return to the pool, checked after a further frame.
        Assert.Equal(3, manager.PooledCount);
    }

    [Fact]
    public void SequenceDiesWhenAnObjectOfANestedShortcutIsDestroyed()
    {
        var obj = new SceneObject("Panel");
        var x = new Box();
        var seq = Tweens.Sequence()
            .Append(obj.Transform.ScaleTo(2f, 1f))
            .Append(Linear(x, 1f, 1f));
        _host.RunFrames(3);
        Engine.Destroy(obj);
        _host.RunFrame();
        Assert.False(seq.IsActive);
        // Long enough for the second tween to have run from 1 to 2 s, so x staying at 0 shows that
        // the sequence stopped with the destroyed object.
        _host.RunFrames(20);
        Assert.Equal(0f, x.Value);
    }

    [Fact]
    public void NestedSequenceRunsInsideItsParent()
    {
        Box x = new(), y = new();
        // The parent places inner from 1 to 2 s, and its own interval delays y until 1.5 s. After
        // 18 frames y has run 0.3 s of 0.5 s, which gives 0.6.
        var inner = Tweens.Sequence().AppendInterval(0.5f).Append(Linear(y, 1f, 0.5f));
        Tweens.Sequence().Append(Linear(x, 1f, 1f)).Append(inner).AppendCallback(Mark("done"));
        _host.RunFrames(15);
        Assert.Equal(0f, y.Value);
        _host.RunFrames(3);
        Assert.Equal(0.6f, y.Value, 4);
        _host.RunFrames(2);
        Assert.Equal(1f, y.Value);
        Assert.Equal(new[] { "done@20" }, _events);
    }
}
