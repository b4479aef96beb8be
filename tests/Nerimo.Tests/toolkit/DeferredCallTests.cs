/*
 * Checks when delayed and end-of-frame calls run, and when they are dropped. The constructor
 * builds an engine with one object and a Probe component as the context, then runs a first frame,
 * so frame numbers in the tests start from 1. Record notes each call with its frame and phase, as
 * in "end@2:EndOfFrame", which lets one comparison check order, frame and phase together. A
 * context that is inactive, even for a moment, loses its waiting calls.
 */
using Xunit;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace Nerimo.Tests.Toolkit;

public class DeferredCallTests
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// Gives a test a way to run code inside the Update phase, and serves as the context whose
    /// activity decides over the calls.
    /// </summary>
    private sealed class Probe : Component
    {
        public Action? OnFrame;
        protected override void Update() => OnFrame?.Invoke();
    }

    private readonly Engine _engine;
    private readonly SceneObject _object;
    private readonly Probe _probe;
    private readonly List<string> _calls = new();

    public DeferredCallTests()
    {
        _engine = new Engine();
        SceneObject obj = null!;
        Probe probe = null!;
        _engine.LoadScene(() =>
        {
            obj = new SceneObject("context");
            probe = obj.AddComponent<Probe>();
        });
        _object = obj;
        _probe = probe;
        _engine.RunFrame(Step);
    }

    private void Record(string what) => _calls.Add(what + "@" + _engine.FrameCount + ":" + _engine.Phase);

    /// <summary>
    /// A delay of exactly zero runs inside the call, so the context's state does not matter. The
    /// entry names frame 1 and its last phase, because no further frame has begun.
    /// </summary>
    [Fact]
    public void ZeroDelayRunsAtOnceEvenOnAnInactiveContext()
    {
        _object.SetActive(false);
        EngineTools.InvokeDelayed(_probe, 0f, () => Record("now"));
        Assert.Equal(new[] { "now@1:EndOfFrame" }, _calls);
    }

    [Fact]
    public void DelayRunsInTheFirstFrameInWhichTheTimeHasPassed()
    {
        EngineTools.InvokeDelayed(_probe, 0.05f, () => Record("delayed"));
        // A negative delay differs from zero: it waits for the next frame instead of running at
        // once.
        EngineTools.InvokeDelayed(_probe, -1f, () => Record("negative"));
        Assert.Empty(_calls);
        for (int i = 0; i < 5; i++) _engine.RunFrame(Step);
        // Frame 2 is the first after the call; 0.05 s have passed three frames later.
        Assert.Equal(new[] { "negative@2:Routines", "delayed@4:Routines" }, _calls);
    }

    /// <summary>
    /// The delay of 0.5 s is 30 frames; after 12 of them the object is inactive for one frame. The
    /// next 60 frames pass the due time, so a call that was merely paused would show up.
    /// </summary>
    [Fact]
    public void DeactivationDropsPendingCallsForGood()
    {
        EngineTools.InvokeDelayed(_probe, 0.5f, () => Record("delayed"));
        for (int i = 0; i < 12; i++) _engine.RunFrame(Step);
        _object.SetActive(false);
        _engine.RunFrame(Step);
        _object.SetActive(true);
        for (int i = 0; i < 60; i++) _engine.RunFrame(Step);

        _object.SetActive(false);
        // Calls requested while the context is inactive are dropped at once; activating it right
        // afterwards does not bring them back.
        EngineTools.InvokeDelayed(_probe, 0.1f, () => Record("inactive"));
        EngineTools.InvokeNextFrame(_probe, () => Record("inactive"));
        _object.SetActive(true);
        for (int i = 0; i < 20; i++) _engine.RunFrame(Step);

        Assert.Empty(_calls);
    }

    [Fact]
    public void WarmDeferredCallsAllocateNothingAndACallDroppedBeforeItsTimeNeverRunsLater()
    {
        int delayed = 0, atEnd = 0, dropped = 0;
        // The delegates are created once here, so the measured rounds do not allocate new ones.
        Action onDelayed = () => delayed++, onEnd = () => atEnd++, onDropped = () => dropped++;
        void Round()
        {
            EngineTools.InvokeDelayed(_probe, 0.05f, onDelayed);
            EngineTools.InvokeDelayed(_probe, -1f, onDelayed);
            EngineTools.InvokeNextFrame(_probe, onEnd);
            for (int i = 0; i < 6; i++) _engine.RunFrame(Step);
        }
        // Warm-up: the first rounds may allocate the records and lists that later rounds reuse.
        for (int i = 0; i < 3; i++) Round();
        // Dropped calls hand their records back; the calls that reuse them must not bring the old action back.
        EngineTools.InvokeDelayed(_probe, 0.2f, onDropped);
        EngineTools.InvokeNextFrame(_probe, onDropped);
        _object.SetActive(false);
        _engine.RunFrame(Step);
        _object.SetActive(true);
        Round(); // the end-of-frame lists take turns: the odd frame above brought the other one in

        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One second, well past the 0.2 s of the dropped call, so a late run would raise the
        // dropped count.
        for (int i = 0; i < 60; i++) _engine.RunFrame(Step);

        Assert.Equal(0, allocated);
        // There are 3 + 1 + 20 = 24 rounds, with two delayed calls and one end-of-frame call in
        // each.
        Assert.Equal((48, 24, 0), (delayed, atEnd, dropped));
    }

    [Fact]
    public void NextFrameRunsAtTheEndOfTheSameFrame()
    {
        _probe.OnFrame = () =>
        {
            // Cleared first, so the second frame requests nothing and would expose a call that ran
            // twice.
            _probe.OnFrame = null;
            EngineTools.InvokeNextFrame(_probe, () => Record("end"));
            Record("update");
        };
        _engine.RunFrame(Step);
        _engine.RunFrame(Step);
        Assert.Equal(new[] { "update@2:Update", "end@2:EndOfFrame" }, _calls);
    }

    /// <summary>
    /// The value is fixed when FireNextFrame is called: changing the variable to 6 before the frame
    /// runs must still deliver 5.
    /// </summary>
    [Fact]
    public void FireNextFrameSendsTheValueOfTheCall()
    {
        var e = new EventAction<int>();
        e.Add(v => Record("got" + v));
        int value = 5;
        e.FireNextFrame(_probe, value);
        value = 6;
        Assert.Empty(_calls);
        _engine.RunFrame(Step);
        _engine.RunFrame(Step);
        Assert.Equal(new[] { "got5@2:EndOfFrame" }, _calls);

        _object.SetActive(false);
        e.FireNextFrame(_probe, value);
        _object.SetActive(true);
        _engine.RunFrame(Step);
        // Still the one entry from before: the event fired on an inactive context was dropped,
        // although the object was active again when the frame ran.
        Assert.Single(_calls);
    }
}
