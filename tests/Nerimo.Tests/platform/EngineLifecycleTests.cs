/*
 * Pins down the order in which the engine wakes, enables, starts, updates, disables and destroys
 * components, and the frame in which a waiting routine resumes. Probe appends its callbacks to a
 * static list, Waiter notes the steps of its routine in a list of its own, and the tests compare
 * these with the expected sequence. The tests build their own HeadlessHost, where the first
 * RunFrame is frame 1 and a frame advances game time by a sixtieth of a second. The last test
 * instead checks which engine a thread sees after shutdown.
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
        /// Shared by all probes, so that calls from different objects form one sequence. A test has
        /// to assign a new list before it loads its scene, or it would see the calls of an earlier
        /// test.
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
            // Update runs in every frame, and this check keeps the spawner to a single child.
            if (Made != null) return;
            Made = new SceneObject("child");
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
            // Switched off while the scene is still being built, so this object never wakes and
            // "off" appears in neither list below.
            off.SetActive(false);
        });
        Assert.Equal(new[] { "a.awake", "b.awake", "a.enable", "b.enable" }, Probe.Calls);
        host.RunFrame();
        Assert.Equal(new[] { "a.awake", "b.awake", "a.enable", "b.enable", "a.start", "b.start", "a.update@1", "b.update@1" }, Probe.Calls);
    }

    [Fact]
    public void ObjectMadeDuringUpdateWakesAtOnceAndStartsNextFrame()
    {
        using var host = new HeadlessHost();
        Probe.Calls = new List<string>();
        host.Engine.LoadScene(() => new SceneObject("s").AddComponent<Spawner>());
        host.RunFrame();
        // The child is made in the Update of frame 1. It wakes and is enabled within that call,
        // but its start and first update wait for frame 2.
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
        Engine.Destroy(o);
        // Destroy only marks the object: searches skip it at once, yet it stays alive and still
        // gets its start and update in frame 2 before it is disabled and destroyed.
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
        /// Passes through three kinds of wait, and the tags show the frame in which each one ended.
        /// The last tag also records the engine phase.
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
        w.StartRoutine(w.Wait(0f, "z"));
        Assert.Equal(new[] { "a.begin@1", "z.begin@1" }, w.Seen);
        host.RunFrames(40);
        // A wait of zero seconds still costs a frame: z begins in frame 1 and resumes in frame 2.
        // The null wait takes it to frame 3, and the end-of-frame wait finishes within that same
        // frame.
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
        // Deactivating the object ends its routine for good, and activating it again does not
        // bring it back. Disabling only the component leaves the routine of v running: 0.1 s is 6
        // frames, so it resumes in frame 1 + 6 = 7.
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
        // Starts out non-null, so the final null can only come from the worker's own reading.
        Engine? seenAfter = host.Engine;
        using var ran = new ManualResetEventSlim();
        using var disposed = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            host.RunFrame();
            ran.Set();
            // The worker must stay alive while the main thread disposes the host, because the
            // check is about what this same thread sees after having run a frame.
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
}
