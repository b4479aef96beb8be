/*
 * Checks that an Engine hands out pooled template trees again and that a reused tree cannot be
 * told from a new one. A tree goes round a loop: Instantiate takes a ready tree or builds one,
 * Engine.Destroy marks it, the next frame returns it to the pool, and after RestSeconds it may be
 * handed out again. Tests therefore run a frame after destroying, and more time before expecting
 * the same object back. All tests use the one _host, whose clock advances through RunFrame,
 * RunFrames and RunSeconds. The small components below record what the engine calls, so that
 * traces of an earlier use show up.
 */
using System.Collections;
using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform;

public class TemplatePoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Records its lifecycle calls and counts updates and routine steps, so anything left over from
    /// an earlier use can be seen in its fields. A component takes part in pooling by implementing
    /// IReusableComponent: OnBuilt notes the built state and OnReuse restores it.
    /// </summary>
    private sealed class Part : Component, IReusableComponent
    {
        public List<string> Calls = new();
        public int Setting = 5;
        public int Ticks;
        public int RoutineSteps;
        public float Swing;
        private int _builtSetting;

        protected override void Awake() => Calls.Add("awake");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void Start() => Calls.Add("start");
        protected override void Update() => Ticks++;
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");

        /// <summary>
        /// Runs without end, so if the engine did not stop it with its tree, RoutineSteps would
        /// keep rising in the next use.
        /// </summary>
        public IEnumerator Count()
        {
            while (true) { RoutineSteps++; yield return null; }
        }

        /// <summary>
        /// This has to run after the template's build function, which sets Setting to 7 on the
        /// root; noted any earlier, the value would be the field's initial 5.
        /// </summary>
        void IReusableComponent.OnBuilt() => _builtSetting = Setting;

        /// <summary>
        /// Clearing Calls works because this runs after the old use's disable and destroy and
        /// before the new use's awake, so the list again begins as it does on a new tree. A field
        /// added to Part must be reset here too.
        /// </summary>
        void IReusableComponent.OnReuse()
        {
            Setting = _builtSetting;
            Ticks = RoutineSteps = 0;
            Swing = 0f;
            Calls.Clear();
        }
    }

    /// <summary>
    /// Lacks IReusableComponent, which is enough to keep a whole tree out of the pool.
    /// </summary>
    private sealed class Plain : Component { }

    /// <summary>
    /// Gives the tree values that differ from the defaults, so that a reset to plain defaults would
    /// be noticed. Tests reach the children by index: Visual is 0 and Hidden is 1, so their order
    /// matters.
    /// </summary>
    private static Template Item(string name = "Item") => new(name, () =>
    {
        var root = new SceneObject(name) { Tag = "Item", Layer = 3 };
        root.AddComponent<Part>().Setting = 7;
        root.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 1);
        root.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var visual = new SceneObject("Visual");
        visual.Transform.SetParent(root.Transform, false);
        visual.Transform.LocalScale = new Vector3(1, 2, 1);
        var body = new SceneObject("Body");
        body.Transform.SetParent(visual.Transform, false);
        body.AddComponent<MeshRenderer>().Color = Color.Red;
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(root.Transform, false);
        hidden.SetActive(false);
        hidden.AddComponent<Part>().Enabled = false;
        return root;
    })
    { Pooled = true };

    // Everything a user of the tree can read, in tree order.
    private static List<string> Look(SceneObject root)
    {
        // Trees are compared by this text alone, so a property that is not printed here is not
        // tested. Parents come before their children, and each path uses the names above it, so a
        // renamed or moved object changes the lines below it too.
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            var o = t.SceneObject;
            lines.Add(path + o.Name + " tag " + o.Tag + " layer " + o.Layer + " active " + o.ActiveSelf + "/" + o.ActiveInHierarchy + " alive " + o.IsAlive
                + " at " + t.LocalPosition + " " + t.LocalEulerAngles + " " + t.LocalScale + " parent " + (t.Parent?.SceneObject.Name ?? "-"));
            foreach (var c in o.Components)
            {
                // A component type without a case adds just its name, enabled and alive. A new
                // type in Item needs a case of its own for its data to be compared.
                string detail = c switch
                {
                    Part p => " setting " + p.Setting + " calls " + string.Join(",", p.Calls) + " ticks " + p.Ticks + " steps " + p.RoutineSteps + " swing " + p.Swing,
                    MeshRenderer r => " colour " + r.Color,
                    BoxCollider b => " size " + b.Size,
                    _ => "",
                };
                lines.Add(path + "  " + c.GetType().Name + " enabled " + c.Enabled + " alive " + c.IsAlive + detail);
            }
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path + o.Name + "/");
        }
        Walk(root.Transform, "");
        return lines;
    }

    [Fact]
    public void AReusedTreeLooksAndRunsAsAFreshOneWhateverWasDoneToItsLastUse()
    {
        var template = Item();
        var holder = new SceneObject("Holder");
        var fresh = _host.Engine.Instantiate(template, holder.Transform)!;
        // Two frames let Start run and Ticks count up. The reused tree is given the same two
        // frames before it is compared, or the counts would differ.
        _host.RunFrames(2);
        var freshLook = Look(fresh);
        int freshColliders = _host.Engine.Physics.ColliderCount;

        // Everything play may do to an item: move it, rename and retag it, switch parts, recolour,
        // run a tween and a routine on it, and carry a part off somewhere else.
        var part = fresh.GetComponent<Part>()!;
        part.Setting = 99;
        part.StartRoutine(part.Count());
        // The link ties the tween to the tree's life. A tween that outlived the destroy would go
        // on writing to Swing in the next use.
        Tweens.To(part, static p => ((Part)p).Swing, static (p, v) => ((Part)p).Swing = v, 10f, 1f).SetLink(fresh);
        fresh.Transform.Position = new Vector3(4, 5, 6);
        fresh.Transform.LocalScale *= 3f;
        fresh.Name = "Renamed";
        fresh.Tag = "Other";
        var visual = fresh.Transform.GetChild(0);
        visual.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Color = Color.Blue;
        fresh.Transform.GetChild(1).SceneObject.SetActive(true);
        fresh.GetComponent<BoxCollider>()!.Size = Vector3.One * 9;
        var elsewhere = new SceneObject("Elsewhere");
        // Carries Visual, with Body below it, out of the tree, so the pool has to wait for it and
        // later bring it back.
        visual.SetParent(elsewhere.Transform, true);
        visual.LocalScale = Vector3.One * 4;
        _host.RunFrames(5);

        Engine.Destroy(fresh);
        // Destroying takes effect when a frame runs, so the state of the pool can be checked only
        // after this.
        _host.RunFrame();
        var pool = _host.Engine.PoolOf(template);
        Assert.False(fresh.IsAlive);
        Assert.Equal(0, pool.FreeCount); // its visual is still in use elsewhere
        Engine.Destroy(visual.SceneObject);
        _host.RunFrame();
        Assert.Equal(1, pool.FreeCount);
        // The earlier count included this tree's own collider, so one fewer shows that it has left
        // the physics.
        Assert.Equal(freshColliders - 1, _host.Engine.Physics.ColliderCount);

        _host.RunSeconds(pool.RestSeconds);
        var again = _host.Engine.Instantiate(template, holder.Transform)!;
        Assert.Same(fresh, again);
        // Visual must be back in its old place as the first child, the same object as before and
        // not a replacement.
        Assert.Same(visual, again.Transform.GetChild(0));
        Assert.Empty(elsewhere.Transform.Children);
        // The tag had been changed to Other, so finding the tree by Item shows that the lookup was
        // restored along with the property.
        Assert.Equal(fresh, Engine.FindWithTag("Item"));
        _host.RunFrames(2);
        Assert.Equal(freshLook, Look(again));
        Assert.Equal(freshColliders, _host.Engine.Physics.ColliderCount);
        Assert.Equal(1, pool.BuiltCount);
    }

    [Fact]
    public void AReturnedTreeRestsBeforeItIsHandedOutSoAHolderSeesItGoneMeanwhile()
    {
        var template = Item();
        var first = _host.Engine.Instantiate(template)!;
        Engine.Destroy(first);
        _host.RunFrame();
        var pool = _host.Engine.PoolOf(template);
        // FreeCount includes trees that are still resting: it is 1 here, yet the next Instantiate
        // builds a new one.
        Assert.Equal(1, pool.FreeCount);

        var second = _host.Engine.Instantiate(template)!;
        Assert.NotSame(first, second);
        _host.RunSeconds(pool.RestSeconds * 0.9f);
        Assert.False(first.IsAlive);
        Assert.NotSame(first, _host.Engine.Instantiate(template));
        // 0.9 and 0.2 of the rest add up to 1.1, just past the time at which the first tree
        // becomes ready.
        _host.RunSeconds(pool.RestSeconds * 0.2f);
        Assert.Same(first, _host.Engine.Instantiate(template));
        Assert.True(first.IsAlive);
    }

    [Fact]
    public void ATemplateWithAPartThatCannotPutItselfBackIsBuiltNewEachTime()
    {
        var template = new Template("Odd", () =>
        {
            var root = new SceneObject("Odd");
            root.AddComponent<Part>();
            new SceneObject("Child").Transform.SetParent(root.Transform, false);
            // The part that cannot be reset sits on a child, so the check has to cover the whole
            // tree and not just its root.
            root.Transform.GetChild(0).SceneObject.AddComponent<Plain>();
            return root;
        })
        { Pooled = true };
        var first = _host.Engine.Instantiate(template)!;
        Engine.Destroy(first);
        _host.RunSeconds(5f);

        var second = _host.Engine.Instantiate(template)!;
        Assert.NotSame(first, second);
        Assert.Equal(0, _host.Engine.PoolOf(template).FreeCount);
        Assert.Contains(_host.LogEntries, e => e.Level == LogLevel.Warning && e.Message.Contains("Odd") && e.Message.Contains("Plain"));
        // There is no start in the list because no frame has run since the tree was made.
        Assert.Equal(new[] { "awake", "enable" }, second.GetComponent<Part>()!.Calls);
    }

    [Fact]
    public void HandingOutAndReturningWarmTreesAllocatesNothing()
    {
        var item = Item();
        var burst = new Template("Burst", () =>
        {
            var o = new SceneObject("Burst");
            o.AddComponent<ParticleBurst>().Count = 12;
            return o;
        })
        { Pooled = true };
        var holder = new SceneObject("Holder");
        // With no rest, trees returned in one cycle are ready for the next, so four of each kind
        // are enough.
        _host.Engine.PoolOf(item).RestSeconds = 0f;
        _host.Engine.PoolOf(burst).RestSeconds = 0f;
        _host.Engine.PoolOf(burst).Prewarm(4);
        void Cycle()
        {
            for (int i = 0; i < 4; i++)
            {
                var o = _host.Engine.Instantiate(item, holder.Transform)!;
                var part = o.GetComponent<Part>()!;
                // Static lambdas capture nothing and are created once, so the test's own code adds
                // no allocation to the measurement.
                Tweens.To(part, static p => ((Part)p).Swing, static (p, v) => ((Part)p).Swing = v, 1f, 1f).SetLink(o);
                _host.Engine.Instantiate(burst, holder.Transform);
            }
            _host.RunFrames(3);
            // Walks backwards so that the indexes still to come stay valid if a child leaves the
            // holder. Bursts are skipped because they remove themselves.
            for (int i = holder.Transform.ChildCount - 1; i >= 0; i--)
            {
                var child = holder.Transform.GetChild(i).SceneObject;
                if (child.Name == "Item") Engine.Destroy(child);
            }
            _host.RunSeconds(1f); // the bursts end and remove themselves
        }
        // The warm-up cycles build the trees and let the engine's collections grow to their
        // working size before anything is measured.
        for (int i = 0; i < 3; i++) Cycle();
        Assert.Equal(4, _host.Engine.PoolOf(burst).BuiltCount);

        // The counter covers the current thread, so work done on other threads would not show in
        // it. The assertions wait until the second reading, since they may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Together the 23 cycles made 92 uses of items, all served by four trees.
        Assert.Equal(4, _host.Engine.PoolOf(item).BuiltCount);
        Assert.Equal(0, holder.Transform.ChildCount);
    }

    /// <summary>
    /// Each call makes a separate Template and so a separate pool, with trees of the same shape.
    /// That lets one template warm up the engine while another one's pool stays unused.
    /// </summary>
    private static Template BurstTemplate(string name) => new(name, () =>
    {
        var o = new SceneObject(name);
        o.AddComponent<ParticleBurst>().Count = 12;
        return o;
    })
    { Pooled = true };

    [Fact]
    public void TreesBuiltAheadPlayTheirFirstUseWithoutAllocatingAndThePoolCountsWhatWasOut()
    {
        var holder = new SceneObject("Holder");
        void Play(Template t, int count)
        {
            for (int i = 0; i < count; i++) _host.Engine.Instantiate(t, holder.Transform);
            _host.RunFrame();
        }
        // The engine gets used to six bursts at once on another template of the same shape.
        var warm = BurstTemplate("Warm");
        _host.Engine.PoolOf(warm).RestSeconds = 0f;
        for (int i = 0; i < 3; i++)
        {
            Play(warm, 6);
            _host.RunSeconds(1f);
        }
        var fresh = BurstTemplate("Fresh");
        var pool = _host.Engine.PoolOf(fresh);
        // Six trees match the six uses measured below, so none has to be built while allocations
        // are counted.
        pool.Prewarm(6);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(fresh, 6);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal((6, 6, 6, 0), (pool.BuiltCount, pool.HandedOut, pool.PeakHandedOut, pool.BuiltOnDemand));
        // The seventh use at once finds no free tree, so one is built on demand and the peak rises
        // from 6 to 7.
        Play(fresh, 1);
        Assert.Equal((7, 7, 1), (pool.BuiltCount, pool.PeakHandedOut, pool.BuiltOnDemand));
        _host.RunSeconds(1f);
        // The bursts have ended and gone back, so none is out, while the peak stays at 7.
        Assert.Equal((0, 7, 7), (pool.HandedOut, pool.PeakHandedOut, pool.FreeCount));

        pool.Reserve(5); // never takes trees away
        // Reserve works towards a total, and seven trees already exceed five. The on-demand count,
        // which was 1 above, reads 0 after the call.
        Assert.Equal((7, 0), (pool.BuiltCount, pool.BuiltOnDemand));
        // Ten is the total wanted, not an addition: three trees are built on top of the seven.
        pool.Reserve(10);
        Assert.Equal((10, 10), (pool.BuiltCount, pool.FreeCount));
    }

    private static Template Family() => new("Family", () =>
    {
        var root = new SceneObject("Root");
        root.AddComponent<Part>();
        // The order matters: once Carried has been moved out, A is the first child left and B the
        // last.
        foreach (var name in new[] { "A", "B", "Carried" })
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<Part>();
        }
        return root;
    })
    { Pooled = true };

    // A child and its parent destroyed in one frame, in either order, the child first or last among its siblings.
    [Theory]
    [InlineData("A", true)]
    [InlineData("A", false)]
    [InlineData("B", true)]
    [InlineData("B", false)]
    public void AChildDestroyedWithItsParentIsDestroyedOnceAndThePoolWaitsForThePartMovedOut(string childName, bool childFirst)
    {
        var template = Family();
        var root = _host.Engine.Instantiate(template)!;
        var carried = root.Transform.Find("Carried")!;
        var elsewhere = new SceneObject("Elsewhere");
        carried.SetParent(elsewhere.Transform, false);
        _host.RunFrame();
        var destroyed = new List<string>();
        _host.Engine.ObjectDestroyed += o => destroyed.Add(o.Name);

        var child = root.Transform.Find(childName)!.SceneObject;
        Engine.Destroy(childFirst ? child : root);
        Engine.Destroy(childFirst ? root : child);
        _host.RunFrame();

        // The order of destruction depends on the case, so the names are sorted. An object
        // destroyed twice would still appear twice.
        destroyed.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "A", "B", "Root" }, destroyed);
        var pool = _host.Engine.PoolOf(template);
        // Carried belongs to the tree but is alive elsewhere, so the tree is not complete and
        // cannot be handed out.
        Assert.Equal(0, pool.FreeCount);
        Assert.True(carried.SceneObject.IsAlive);
        Assert.Same(elsewhere.Transform, carried.Parent);

        Engine.Destroy(carried.SceneObject);
        _host.RunFrame();
        Assert.Equal(1, pool.FreeCount);
    }

    [Fact]
    public void ATreeStillRestingDoesNotHideAReadyOneBehindIt()
    {
        var template = Item();
        var pool = _host.Engine.PoolOf(template);
        var used = _host.Engine.Instantiate(template)!;
        Engine.Destroy(used);
        _host.RunFrame();
        // The resting tree counts towards the two, so just one more is built.
        pool.Prewarm(2); // the built-ahead tree queues behind the resting one

        var taken = _host.Engine.Instantiate(template)!;

        Assert.NotSame(used, taken);
        // The one free tree is the resting one; the tree built ahead was taken although it stood
        // behind it.
        Assert.Equal((2, 1, 1), (pool.BuiltCount, pool.BuiltOnDemand, pool.FreeCount)); // only the first use was built on demand
        _host.RunSeconds(pool.RestSeconds);
        Assert.Same(used, _host.Engine.Instantiate(template));
    }

    [Fact]
    public void ReadyTreesAreHandedOutInTheOrderTheyBecameReady()
    {
        var template = Item();
        var pool = _host.Engine.PoolOf(template);
        var first = _host.Engine.Instantiate(template)!;
        var second = _host.Engine.Instantiate(template)!;
        // The rest time is applied when a tree is returned, so changing it between the two returns
        // gives each tree its own: about 2 s for the first and 1 s for the second.
        pool.RestSeconds = 2f;
        Engine.Destroy(first);
        _host.RunFrame();
        pool.RestSeconds = 1f; // returned later, ready sooner
        Engine.Destroy(second);
        _host.RunFrame();

        // At 1.5 s only the second tree has finished its rest; a further second brings the first
        // past its 2 s as well.
        _host.RunSeconds(1.5f);
        Assert.Same(second, _host.Engine.Instantiate(template));
        _host.RunSeconds(1f);
        Assert.Same(first, _host.Engine.Instantiate(template));
        Assert.Equal(2, pool.BuiltCount);
    }

    /// <summary>
    /// Adds its object's name to Starts when it starts, and lets a test run code in the middle of a
    /// frame's updates through OnFrame. OnReuse drops the list, so Starts has to be set again after
    /// each Instantiate.
    /// </summary>
    private sealed class StartNote : Component, IReusableComponent
    {
        public List<string>? Starts;
        public Action? OnFrame;
        protected override void Start() => Starts?.Add(Name);
        protected override void Update() => OnFrame?.Invoke();
        void IReusableComponent.OnBuilt() { }
        void IReusableComponent.OnReuse() => Starts = null;
    }

    [Fact]
    public void ATreeDestroyedBeforeItStartedStartsInItsNewTurnWhenHandedOutAgainAtOnce()
    {
        var template = new Template("Quick", () =>
        {
            var o = new SceneObject("Quick");
            o.AddComponent<StartNote>();
            return o;
        })
        { Pooled = true };
        _host.Engine.PoolOf(template).RestSeconds = 0f;
        var starts = new List<string>();
        SceneObject? quick = null;
        var maker = new SceneObject("Maker").AddComponent<StartNote>();
        // Made and destroyed in one frame's updates: it woke but never started.
        maker.OnFrame = () =>
        {
            // Removes itself first, so later frames do not make and destroy another tree.
            maker.OnFrame = null;
            quick = _host.Engine.Instantiate(template)!;
            Engine.Destroy(quick);
        };
        _host.RunFrame();
        Assert.False(quick!.IsAlive);

        // Other is created before the tree is handed out again, so it must start first. A start
        // still queued from the tree's earlier use would put Quick ahead of it or add it twice.
        new SceneObject("Other").AddComponent<StartNote>().Starts = starts;
        var again = _host.Engine.Instantiate(template)!;
        Assert.Same(quick, again);
        again.GetComponent<StartNote>()!.Starts = starts;
        _host.RunFrame();

        Assert.Equal(new[] { "Other", "Quick" }, starts);
    }
}
