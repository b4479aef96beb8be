/*
 * Pins down how EventAction behaves with zero to three arguments. Permanent listeners run first in
 * the order added, then the once-listeners, which are used up by the firing. Further tests change
 * the list while a firing is walking it, throw from a listener, or destroy the components that
 * listeners belong to. Most tests record calls in a list and compare it after several firings,
 * since many effects show only in the next one. The allocation tests read the thread's byte
 * counter around the firings and expect no growth.
 */
using Xunit;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace Nerimo.Tests.Toolkit;

public class EventActionTests
{
    /// <summary>
    /// Offers named methods, because each mention of r.X makes a new delegate with the same target
    /// and method, which is what listener equality is tested on.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Calls = new();
        public void Permanent() => Calls.Add("p");
        public void Once() => Calls.Add("o");
        public void X() => Calls.Add("x");
    }

    [Fact]
    public void PermanentListenersRunBeforeOnceListenersAndOnceListenersRunOnce()
    {
        var calls = new List<string>();
        var e = new EventAction();
        // Added before the permanent ones on purpose: the expected order follows the two groups
        // and not the order of the calls.
        e.AddOnce(() => calls.Add("once1"));
        e.Add(() => calls.Add("perm1"));
        e.AddOnce(() => calls.Add("once2"));
        e.Add(() => calls.Add("perm2"));

        e.Fire();
        e.Fire();

        Assert.Equal(new[] { "perm1", "perm2", "once1", "once2", "perm1", "perm2" }, calls);
        Assert.Equal(2, e.GetNumberOfListeners());
    }

    /// <summary>
    /// The numbers are calls in the first firing and calls in each later one. "Add,AddOnce" gives 1
    /// because AddOnce ignores a listener that is already permanent, while "AddOnce,Add" gives 2
    /// because the waiting once-entry stays beside the new permanent one. In the last case a single
    /// once-entry survives the Remove.
    /// </summary>
    [Theory]
    [InlineData("Add,Add", 1, 1)]
    [InlineData("AddOnce,AddOnce", 2, 0)]
    [InlineData("Add,AddOnce", 1, 1)]
    [InlineData("AddOnce,Add", 2, 1)]
    [InlineData("AddOnce,AddOnce,Add,Remove", 1, 0)]
    public void RepeatedAddsOfOneListener(string sequence, int firstFireCalls, int laterFireCalls)
    {
        var r = new Recorder();
        var e = new EventAction();
        foreach (var step in sequence.Split(','))
        {
            // A fresh binding each time: equality must come from target and method.
            switch (step)
            {
                case "Add": e.Add(r.X); break;
                case "AddOnce": e.AddOnce(r.X); break;
                case "Remove": e.Remove(r.X); break;
            }
        }
        e.Fire();
        Assert.Equal(firstFireCalls, r.Calls.Count);
        r.Calls.Clear();
        e.Fire();
        e.Fire();
        // Two firings were made, so the count is twice the number for one.
        Assert.Equal(laterFireCalls * 2, r.Calls.Count);
    }

    [Fact]
    public void ListenerIdentityIsTargetAndMethod()
    {
        var a = new Recorder();
        var b = new Recorder();
        var e = new EventAction<int>();
        // Both lambdas do the same thing but are separate methods, so neither replaces the other;
        // with the one added inline that makes three listeners.
        Action<int> closure1 = _ => a.X();
        Action<int> closure2 = _ => a.X();

        e.Add(new Action<int>(_ => { }));
        e.Add(closure1);
        e.Add(closure2);
        Assert.True(e.IsListener(closure1));
        Assert.Equal(3, e.GetNumberOfListeners());

        var bound = new EventAction();
        bound.Add(a.X);
        bound.Add(a.X);
        // Same method on another target, hence a listener of its own: two adds of a.X count once
        // and b.X once, giving 2.
        bound.Add(b.X);
        Assert.Equal(2, bound.GetNumberOfListeners());
        bound.Remove(a.X);
        Assert.False(bound.IsListener(a.X));
        Assert.True(bound.IsListener(b.X));
    }

    [Fact]
    public void OnceListenersAreNotCountedAsListeners()
    {
        var r = new Recorder();
        var e = new EventAction();
        e.Add(r.Permanent);
        e.AddOnce(r.Once);
        e.AddOnce(r.X);
        // Waiting once-listeners are left out of both the count and IsListener, although the
        // firing below still runs them.
        Assert.Equal(1, e.GetNumberOfListeners());
        Assert.False(e.IsListener(r.Once));
        Assert.False(e.IsListener(r.X));
        e.Fire();
        Assert.Equal(new[] { "p", "o", "x" }, r.Calls);
    }

    [Fact]
    public void RemovingALaterListenerDuringFireTakesEffectFromTheNextFire()
    {
        var calls = new List<string>();
        var e = new EventAction();
        // Kept in a variable, since Remove has to be given a delegate equal to the one added.
        Action second = () => calls.Add("second");
        e.Add(() => { calls.Add("first"); e.Remove(second); });
        e.Add(second);

        e.Fire();
        e.Fire();

        Assert.Equal(new[] { "first", "second", "first" }, calls);
    }

    [Fact]
    public void AddingDuringFire()
    {
        var calls = new List<string>();
        var e = new EventAction<int>();
        Action<int> lateOnce = v => calls.Add("lateOnce" + v);
        Action<int> addedPermanent = v => calls.Add("addedPerm" + v);
        Action<int> droppedOnce = v => calls.Add("dropped" + v);
        // Limits the adding to the first firing, so that the second one shows only what the first
        // left behind.
        bool first = true;
        e.Add(v =>
        {
            calls.Add("perm" + v);
            if (!first) return;
            first = false;
            e.AddOnce(lateOnce);
            e.Add(addedPermanent);
        });
        // Adds during the once-pass itself; droppedOnce must show up in neither firing.
        e.AddOnce(v => { calls.Add("once" + v); e.AddOnce(droppedOnce); });

        e.Fire(1);
        e.Fire(2);

        // The once-listener added by a permanent one runs in the same firing; the one added by a
        // once-listener is dropped; the permanent one added meanwhile waits for the next firing.
        Assert.Equal(new[] { "perm1", "once1", "lateOnce1", "perm2", "addedPerm2" }, calls);
    }

    [Fact]
    public void RemoveAllDuringFireFinishesThePermanentPassAndSkipsOnceListeners()
    {
        var calls = new List<string>();
        var e = new EventAction<string, int>();
        // Empties the event while the walk is under way. The second listener still runs for "x",
        // but the once-pass finds nothing, and the firing with "y" reaches nobody.
        e.Add((s, i) => { calls.Add("a" + s + i); e.RemoveAll(); });
        e.Add((s, i) => calls.Add("b" + s + i));
        e.AddOnce((s, i) => calls.Add("once"));

        e.Fire("x", 1);
        e.Fire("y", 2);

        Assert.Equal(new[] { "ax1", "bx1" }, calls);
        Assert.False(e.HasListeners());
    }

    [Fact]
    public void AThrowingListenerStopsTheFiringAndKeepsOnceListenersDue()
    {
        var calls = new List<string>();
        var e = new EventAction();
        bool fail = true;
        e.Add(() => { if (fail) throw new InvalidOperationException("boom"); });
        e.Add(() => calls.Add("later"));
        e.AddOnce(() => calls.Add("once"));

        // The exception reaches the caller and ends the walk at the first listener. The
        // once-listener has not had its turn, so it must still be waiting when the next firing
        // succeeds.
        Assert.Throws<InvalidOperationException>(() => e.Fire());
        Assert.Empty(calls);

        fail = false;
        e.Fire();
        e.Fire();
        Assert.Equal(new[] { "later", "once", "later" }, calls);
    }

    [Fact]
    public void ThreeArgumentFormPassesArgumentsAndReportsListeners()
    {
        var got = new List<(string, bool, int)>();
        var e = new EventAction<string, bool, int>();
        Assert.False(e.HasListeners());
        e.AddOnce((a, b, c) => got.Add((a, b, c)));
        // Unlike GetNumberOfListeners, HasListeners does count a waiting once-listener.
        Assert.True(e.HasListeners());
        e.Fire("cmd", true, 7);
        Assert.Equal(new[] { ("cmd", true, 7) }, got);
        Assert.False(e.HasListeners());
        // Null is ignored by adding and removing alike; the firing afterwards neither throws nor
        // records anything.
        e.Add(null!);
        e.AddOnce(null!);
        e.Remove(null!);
        e.Fire("none", false, 0);
        Assert.Single(got);
    }

    [Fact]
    public void FireAllocatesNothing()
    {
        int sum = 0;
        var e = new EventAction<int, string>();
        for (int i = 0; i < 8; i++) e.Add((v, s) => sum += v + s.Length);
        var once = new EventAction<int>();
        once.Add(v => sum += v);
        // A first firing of both events before measuring keeps one-time costs out of the counted
        // stretch.
        e.Fire(1, "a");
        once.Fire(1);

        // Counts only this thread's allocations, so tests running on other threads do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            e.Fire(i, "ab");
            once.Fire(i);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Proves that the listeners ran, since a firing that reached nobody would allocate nothing
        // either.
        Assert.NotEqual(0, sum);
    }

    [Fact]
    public void AddingAndRemovingBetweenFiringsAllocatesNothingOnceTheListHasRoomAndKeepsTheOrder()
    {
        // Has room for all recorded calls, so that the list does not grow, and thereby allocate,
        // within the measured stretch.
        var calls = new List<int>(64);
        var e = new EventAction<int>();
        Action<int> a = _ => calls.Add(1), b = _ => calls.Add(2), c = _ => calls.Add(3), once = _ => calls.Add(4);
        e.Add(a);
        e.Add(b);
        e.Add(c);
        e.AddOnce(once);
        e.Fire(0);
        calls.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Removing and adding again moves a listener to the end: a, b, c becomes a, c, b, and the
        // loop then turns it into c, b, a. That gives 3, 2, 1, then 4 from the once-listener, then
        // 3, 2, 1 without it.
        e.Remove(b);
        e.Add(b);
        for (int i = 0; i < 100; i++)
        {
            e.Remove(a);
            e.Add(a);
        }
        e.AddOnce(once);
        e.Fire(0);
        e.Fire(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(new[] { 3, 2, 1, 4, 3, 2, 1 }, calls);
        Assert.Equal(3, e.GetNumberOfListeners());
    }

    [Fact]
    public void AChangeMadeInANestedFiringLeavesTheOuterWalkAsItBegan()
    {
        var calls = new List<string>();
        var e = new EventAction();
        Action late = () => calls.Add("late");
        // Counts the first listener's calls and stops the recursion after one nested firing. The
        // outer call records outer0, the nested firing records outer1 and second, and the outer
        // walk then ends with its own second.
        int depth = 0;
        e.Add(() =>
        {
            calls.Add("outer" + depth);
            if (depth++ > 0) return;
            e.Fire(); // the nested walk ends before the outer one; changes after it must still copy
            e.Add(late);
        });
        e.Add(() => calls.Add("second"));

        e.Fire();
        Assert.Equal(new[] { "outer0", "outer1", "second", "second" }, calls);
        calls.Clear();
        e.Fire();
        // The listener added after the nested firing, while the outer walk was still going, first
        // runs here.
        Assert.Equal(new[] { "outer2", "second", "late" }, calls);
    }

    private sealed class Listener : Component
    {
        public int Calls;
        public void On() => Calls++;
        public void On1(int _) => Calls++;
        public void On2(int _, string _1) => Calls++;
        public void On3(int _, string _1, bool _2) => Calls++;
    }

    [Fact]
    public void ListenersOfDestroyedComponentsAreSkippedAndDroppedWithoutAllocating()
    {
        using var host = new HeadlessHost();
        Listener alive = null!, gone = null!, goneWithObject = null!;
        host.Engine.LoadScene(() =>
        {
            alive = new SceneObject("alive").AddComponent<Listener>();
            gone = new SceneObject("gone").AddComponent<Listener>();
            goneWithObject = new SceneObject("goneWithObject").AddComponent<Listener>();
        });
        var e0 = new EventAction();
        var e1 = new EventAction<int>();
        var e2 = new EventAction<int, string>();
        var e3 = new EventAction<int, string, bool>();
        // The living component is added between the two that will be destroyed, so dropping
        // entries has to work on both sides of it.
        foreach (var l in new[] { gone, alive, goneWithObject })
        {
            e0.Add(l.On);
            e0.AddOnce(l.On);
            e1.Add(l.On1);
            e2.Add(l.On2);
            e3.Add(l.On3);
        }
        // One component is destroyed by itself and one through its object; listeners of both must
        // be dropped. The frame runs before the counter is read, which keeps its allocations out
        // of the measurement.
        Engine.Destroy(gone);
        Engine.Destroy(goneWithObject.SceneObject);
        host.RunFrame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        e0.Fire();
        e1.Fire(1);
        e2.Fire(1, "a");
        e3.Fire(1, "a", true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, gone.Calls);
        Assert.Equal(0, goneWithObject.Calls);
        Assert.Equal(4, alive.Calls); // its AddOnce was ignored: it is a permanent listener
        Assert.Equal(1, e0.GetNumberOfListeners());
        Assert.Equal(1, e1.GetNumberOfListeners());
        Assert.Equal(1, e2.GetNumberOfListeners());
        Assert.Equal(1, e3.GetNumberOfListeners());
        Assert.False(e0.IsListener(gone.On));

        // The dropped entries leave no gap: adding and removing go on as before.
        e0.Remove(alive.On);
        Assert.Equal(0, e0.GetNumberOfListeners());
        e0.Add(alive.On);
        e0.Fire();
        Assert.Equal(5, alive.Calls);
    }
}
