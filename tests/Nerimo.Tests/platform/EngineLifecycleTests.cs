/*
 * Pins down the order and the frame in which the engine calls components, resumes routines and
 * removes destroyed objects. Small private components append what happens to them to lists, and
 * the tests compare those lists with exact sequences. Frames advance only when a test asks the
 * headless host to run them, so the frame numbers in the expected entries are exact. The last two
 * tests cover the current engine as seen from a second thread, and ordering under random creation,
 * destruction and pooling.
 */
using System.Collections;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform;

public class EngineLifecycleTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Shared by all probes so that the order between different objects shows. Each test using
        /// it assigns a new list before loading its scene, or entries from an earlier test would
        /// remain.
        /// </summary>
        public static List<string> Calls = new();
        public string Id = "?";
        protected override void Awake() => Calls.Add(Id + ".awake");
        protected override void OnEnable() => Calls.Add(Id + ".enable");
        protected override void Start() => Calls.Add(Id + ".start");
        protected override void Update() => Calls.Add(Id + ".update@" + GameTime.FrameCount);
        protected override void OnDisable() => Calls.Add(Id + ".disable");
        protected override void OnDestroy() => Calls.Add(Id + ".destroy");
    }

    private sealed class Spawner : Component
    {
        public SceneObject? Made;
        protected override void Update()
        {
            // Keeps it to one child, made in the first Update, so later frames add no more
            // entries.
            if (Made != null) return;
            Made = new SceneObject("child");
            // The id is set before the component is attached, because Awake runs during the attach
            // and would otherwise record "?".
            Made.AddComponent(new Probe { Id = "c" });
        }
    }

    [Fact]
    public void SceneLoadRunsAllCreationsThenEnablesThenStartsInHierarchyOrder()
    {
        using var host = new HeadlessHost();
        Probe.Calls = new List<string>();
        host.Engine.LoadScene(() =>
        {
            var a = new SceneObject("a");
            a.AddComponent(new Probe { Id = "a" });
            var b = new SceneObject("b");
            b.Transform.SetParent(a.Transform);
            b.AddComponent(new Probe { Id = "b" });
            var off = new SceneObject("off");
            off.AddComponent(new Probe { Id = "off" });
            // Deactivated while the scene is still being built. No callback has run by then, so
            // this probe must not appear in the list at all.
            off.SetActive(false);
        });
        Assert.Equal(new[] { "a.awake", "b.awake", "a.enable", "b.enable" }, Probe.Calls);
        host.RunFrame();
        Assert.Equal(new[] { "a.awake", "b.awake", "a.enable", "b.enable", "a.start", "b.start", "a.update@1", "b.update@1" }, Probe.Calls);
    }

    /// <summary>
    /// In frame 1 the child is woken and enabled inside its maker's Update, but gets neither Start
    /// nor Update. Both follow in frame 2, in that order.
    /// </summary>
    [Fact]
    public void ObjectMadeDuringUpdateWakesAtOnceAndStartsNextFrame()
    {
        using var host = new HeadlessHost();
        Probe.Calls = new List<string>();
        host.Engine.LoadScene(() => new SceneObject("s").AddComponent<Spawner>());
        host.RunFrame();
        Assert.Equal(new[] { "c.awake", "c.enable" }, Probe.Calls);
        host.RunFrame();
        Assert.Equal(new[] { "c.awake", "c.enable", "c.start", "c.update@2" }, Probe.Calls);
    }

    [Fact]
    public void InactiveObjectWakesOnFirstActivationAndDestroyRunsAtEndOfFrame()
    {
        using var host = new HeadlessHost();
        Probe.Calls = new List<string>();
        SceneObject? o = null;
        host.Engine.LoadScene(() =>
        {
            o = new SceneObject("o");
            o.AddComponent(new Probe { Id = "o" });
            o.SetActive(false);
        });
        host.RunFrame();
        Assert.Empty(Probe.Calls);
        Assert.NotNull(o);
        o.SetActive(true);
        Assert.Equal(new[] { "o.awake", "o.enable" }, Probe.Calls);
        // Destroying only marks the object: it stays alive and still gets its Start and Update in
        // frame 2, yet lookups skip it from this point. Disable and destroy callbacks come at the
        // end of that frame.
        Engine.Destroy(o);
        Assert.True(o.IsAlive);
        Assert.Null(Engine.FindObjectOfType<Probe>());
        host.RunFrame();
        Assert.False(o.IsAlive);
        Assert.Equal(new[] { "o.awake", "o.enable", "o.start", "o.update@2", "o.disable", "o.destroy" }, Probe.Calls);
    }

    private sealed class Waiter : Component
    {
        public List<string> Seen = new();
        /// <summary>
        /// Passes through three kinds of wait and notes the frame after each one. The last entry
        /// also records the engine phase, to show where in the frame the routine resumed.
        /// </summary>
        public IEnumerator Wait(float seconds, string tag)
        {
            Seen.Add(tag + ".begin@" + GameTime.FrameCount);
            yield return new WaitForSeconds(seconds);
            Seen.Add(tag + ".time@" + GameTime.FrameCount);
            yield return null;
            Seen.Add(tag + ".next@" + GameTime.FrameCount);
            yield return WaitForEndOfFrame.Instance;
            Seen.Add(tag + ".eof@" + GameTime.FrameCount + ":" + Engine.Current.Found().Phase);
        }
    }

    [Fact]
    public void RoutinesRunToFirstWaitAtOnceAndResumeOnGameTime()
    {
        using var host = new HeadlessHost();
        Waiter? w = null;
        host.Engine.LoadScene(() => w = new SceneObject("w").AddComponent<Waiter>());
        host.RunFrame();
        Assert.NotNull(w);
        w.StartRoutine(w.Wait(0.5f, "a"));
        // A wait of zero seconds still costs a frame: begin in 1, time in 2, and the null yield
        // moves on to 3. The end-of-frame wait then resumes within frame 3 itself.
        w.StartRoutine(w.Wait(0f, "z"));
        Assert.Equal(new[] { "a.begin@1", "z.begin@1" }, w.Seen);
        host.RunFrames(40);
        Assert.Contains("z.time@2", w.Seen);
        Assert.Contains("z.next@3", w.Seen);
        Assert.Contains("z.eof@3:EndOfFrame", w.Seen);
        // 0.5 s at 60 frames a second: frame 1 + 30.
        Assert.Contains("a.time@31", w.Seen);
    }

    [Fact]
    public void RoutineEndsWhenObjectIsDeactivatedButNotWhenComponentIsDisabled()
    {
        using var host = new HeadlessHost();
        Waiter w = null!, v = null!;
        host.Engine.LoadScene(() =>
        {
            w = new SceneObject("w").AddComponent<Waiter>();
            v = new SceneObject("v").AddComponent<Waiter>();
        });
        host.RunFrame();
        Assert.NotNull(w);
        w.StartRoutine(w.Wait(0.1f, "w"));
        v.StartRoutine(v.Wait(0.1f, "v"));
        // Reactivating at once does not bring the routine back, so only its first entry is ever
        // seen. The disabled component's routine goes on: 0.1 s is 6 frames, so it resumes in
        // frame 1 + 6 = 7.
        w.SceneObject.SetActive(false);
        w.SceneObject.SetActive(true);
        v.Enabled = false;
        host.RunFrames(20);
        Assert.Equal(new[] { "w.begin@1" }, w.Seen);
        Assert.Contains("v.time@7", v.Seen);
    }

    [Fact]
    public void AThreadThatRanFramesDoesNotKeepAShutDownEngineAsCurrent()
    {
        var host = new HeadlessHost();
        // Starts out non-null, so the final null can only come from the worker's own read.
        Engine? seenAfter = host.Engine;
        using var ran = new ManualResetEventSlim();
        using var disposed = new ManualResetEventSlim();
        // The same thread must run a frame before the shutdown and read the current engine after
        // it. The two events force that order, and Join makes sure the read is done before the
        // assertion.
        var worker = new Thread(() =>
        {
            host.RunFrame();
            ran.Set();
            disposed.Wait();
            seenAfter = Engine.Current;
        });
        worker.Start();
        ran.Wait();
        host.Dispose();
        disposed.Set();
        worker.Join();
        Assert.Null(seenAfter);
    }

    private sealed class Ticker : Component, IReusableComponent
    {
        public int Id;
        public List<int> Ticks = null!;
        protected override void Update() => Ticks.Add(Id);
        /// <summary>
        /// Nothing needs resetting on reuse, because Make overwrites the id and the list each time.
        /// </summary>
        void IReusableComponent.OnBuilt() { }
        void IReusableComponent.OnReuse() { }
    }

    // Destroyed components leave the engine's lists later than they die, and pooled ones come back:
    // neither may change who runs, how often, or in what order.
    [Fact]
    public void FramesAndLookupsKeepRegistrationOrderWhileObjectsComeAndGo()
    {
        using var host = new HeadlessHost();
        var ticks = new List<int>();
        var alive = new List<Ticker>();
        var pooled = new Template("Pooled", () =>
        {
            var o = new SceneObject("Pooled");
            o.AddComponent<Ticker>();
            return o;
        })
        { Pooled = true };
        host.Engine.PoolOf(pooled).RestSeconds = 0f;
        int next = 0;
        // A reused component gets a new id and goes to the end of the list like a fresh one. The
        // list therefore holds the expected running order, and a pooled object that kept its old
        // place would break the comparison.
        void Make(bool fromPool)
        {
            var t = fromPool ? host.Engine.Instantiate(pooled)!.GetComponent<Ticker>()! : new SceneObject("Plain").AddComponent<Ticker>();
            t.Id = next++;
            t.Ticks = ticks;
            alive.Add(t);
        }
        for (int i = 0; i < 40; i++) Make(i % 2 == 0);
        // The fixed seed repeats the same sequence of choices, so a failure can be reproduced.
        var rng = new Random(5);
        var found = new List<Ticker>();
        for (int frame = 0; frame < 300; frame++)
        {
            var doomed = new List<Ticker>();
            // Picks up to 3 objects, or up to 19 in every fiftieth frame. An object drawn twice
            // counts once, so fewer may be chosen.
            for (int d = rng.Next(frame % 50 == 0 ? 20 : 4); d > 0 && alive.Count > doomed.Count; d--)
            {
                var t = alive[rng.Next(alive.Count)];
                if (!doomed.Contains(t)) doomed.Add(t);
            }
            foreach (var t in doomed) Engine.Destroy(t.SceneObject);
            // New objects are made while the doomed ones are still registered, which mixes both in
            // the same frame.
            for (int m = rng.Next(4); m > 0; m--) Make(rng.Next(2) == 0);
            ticks.Clear();

            host.RunFrame();

            // The doomed still run in the frame they are destroyed in.
            Assert.Equal(alive.Select(t => t.Id), ticks);
            // Removed only after the comparison above, since the doomed were still expected to run
            // in this frame. Lookups and the component count must leave them out from here on.
            alive.RemoveAll(doomed.Contains);
            Engine.FindObjectsOfType(found);
            Assert.Equal(alive.Select(t => t.Id), found.Select(t => t.Id));
            Assert.Equal(alive.Count, host.Engine.ComponentCount);
        }
        // Guards against a run that hardly creates anything. With 40 at the start and 1.5 per
        // frame on average, about 490 are expected.
        Assert.True(next > 300, next + " made");
    }
}
