/*
 * Checks the scene helpers of EngineTools, ObjectCopier and PhysicTools on a live scene kept by a
 * HeadlessHost, along with a timer helper and a text style helper. The hierarchy tests build a
 * small object tree, call a helper, and compare the resulting objects, log entries or recorded
 * calls. The nested components report through static lists, because copies and broadcast targets
 * are reached by the engine and not by the test itself. The host field is set up before the
 * constructor body empties those lists and the log, and Dispose shuts it down after each test.
 */
using System.Numerics;
using Xunit;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace Nerimo.Tests.Toolkit;

public class EngineToolsHierarchyTests : IDisposable
{
    private sealed class Marker : Component
    {
        public string? Label;
        /// <summary>
        /// Static, so that a copy made inside a helper can be found here; it outlives a test and
        /// must be emptied before the next one.
        /// </summary>
        public static readonly List<Marker> Awakened = new();
        public Marker? Partner;
        public SceneObject? Target;
        public List<Transform> Points = new();
        public EventAction OnPing = new();
        protected override void Awake() => Awakened.Add(this);
    }

    private sealed class Receiver : Component
    {
        /// <summary>
        /// Shared with OtherReceiver, so that one list gives the order of calls across both
        /// component types.
        /// </summary>
        public static readonly List<string> Calls = new();
        public void Ping(string text) => Calls.Add(Name + ":" + text);
#pragma warning disable IDE0051 // reached by name through the broadcast
        /// <summary>
        /// Private and without parameters, so a call recorded here shows that the broadcast finds
        /// non-public methods and passes nothing when the value is null.
        /// </summary>
        private void Reset() => Calls.Add(Name + ":reset");
#pragma warning restore IDE0051
    }

    private sealed class OtherReceiver : Component
    {
        /// <summary>
        /// Takes object where Receiver takes string; the "object " mark in the entry proves that a
        /// string argument also reaches a wider parameter type.
        /// </summary>
        public void Ping(object value) => Receiver.Calls.Add(Name + ":object " + value);
    }

    private readonly HeadlessHost _host = new();

    public EngineToolsHierarchyTests()
    {
        // The log and both lists are static and still hold what earlier tests left. A stale error
        // entry would fail the broadcast test, and a stale warning would let the collider test
        // pass wrongly.
        Log.Clear();
        Receiver.Calls.Clear();
        Marker.Awakened.Clear();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void InstantiateAsChildSitsUnderTheParentAsTheTemplateAtTheRoot()
    {
        var parent = new SceneObject("parent");
        // The offset and scale make a kept world placement visible: the copy's local x would then
        // be (1 - 10) / 2 = -4.5 and not 1.
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var template = new SceneObject("template");
        template.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        template.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        template.Transform.LocalScale = new Vector3(0.5f, 1f, 1f);
        var marker = template.AddComponent<Marker>();
        marker.Label = "designer";

        var copy = EngineTools.InstantiateAsChild(parent.Transform, marker);

        Assert.NotSame(marker, copy);
        Assert.NotNull(copy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 1f, 1f), copy.Transform.LocalScale);
        // The dot product of two equal unit quaternions is 1, so the limit allows only for
        // rounding. The template has no parent, which makes its world rotation equal to its local
        // one.
        Assert.True(Quaternion.Dot(template.Transform.Rotation, copy.Transform.LocalRotation) > 0.9999f);
        Assert.Equal("designer", copy.Label);
        // The template's own Awake is in the list too, so the filter picks out the copy and
        // requires exactly one entry for it.
        Assert.Single(Marker.Awakened, m => m == copy);
        Assert.Equal("template", copy.SceneObject.Name);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void CopiesPointIntoThemselvesAndOwnTheirEvents()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        child.Tag = "T";
        child.Layer = 7;
        var inactive = new SceneObject("off");
        inactive.Transform.SetParent(root.Transform, false);
        inactive.SetActive(false);
        // Not below root, so references to it must keep pointing at this same object, while
        // references to child must be turned to child's copy.
        var outside = new SceneObject("outside");
        var panel = new SceneObject("panel", new RectTransform());
        panel.Transform.SetParent(root.Transform, false);
        ((RectTransform)panel.Transform).SizeDelta = new Vector2(320f, 40f);
        var a = root.AddComponent<Marker>();
        var b = child.AddComponent<Marker>();
        a.Partner = b;
        a.Target = outside;
        a.Points.Add(child.Transform);
        a.Points.Add(outside.Transform);
        int originalPings = 0;
        // Only the original's event gets this listener; the counter would rise if the copy shared
        // the event or took over its listeners.
        a.OnPing.Add(() => originalPings++);

        var copy = ObjectCopier.Instantiate(root).Found();

        var copyA = copy.GetComponent<Marker>();
        var copyChild = copy.Transform.GetChild(0).SceneObject;
        // Children keep the order in which they were parented: 0 is child, 1 is the inactive
        // object, 2 is the panel with its RectTransform.
        Assert.Equal(3, copy.Transform.ChildCount);
        var panelCopy = Assert.IsType<RectTransform>(copy.Transform.GetChild(2));
        Assert.Equal(new Vector2(320f, 40f), panelCopy.SizeDelta);
        Assert.NotNull(copyA);
        Assert.Same(copyChild.GetComponent<Marker>(), copyA.Partner);
        Assert.Same(outside, copyA.Target);
        Assert.NotSame(a.Points, copyA.Points);
        Assert.Same(copyChild.Transform, copyA.Points[0]);
        Assert.Same(outside.Transform, copyA.Points[1]);
        Assert.Equal(("T", 7), (copyChild.Tag, copyChild.Layer));
        Assert.False(copy.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.Null(copy.Transform.Parent);

        copyA.OnPing.Fire();
        Assert.Equal(0, originalPings);
        Assert.Equal(0, copyA.OnPing.GetNumberOfListeners());
        a.OnPing.Fire();
        Assert.Equal(1, originalPings);
    }

    [Fact]
    public void DirectChildrenOnlyInChildOrder()
    {
        // The root and the grandchild carry a Marker as well, and neither may appear in the
        // result.
        var root = new SceneObject("root").AddComponent<Marker>();
        var first = new SceneObject("first");
        var bare = new SceneObject("bare");
        var second = new SceneObject("second");
        foreach (var o in new[] { first, bare, second }) o.Transform.SetParent(root.Transform, false);
        var grandchild = new SceneObject("grand");
        grandchild.Transform.SetParent(bare.Transform, false);
        grandchild.AddComponent<Marker>();
        var m1 = first.AddComponent<Marker>();
        var m2 = second.AddComponent<Marker>();

        Assert.Equal(new[] { m1, m2 }, EngineTools.GetComponentsInDirectChildren<Marker>(root));
        // No match must give an empty sequence; null would fail this check.
        Assert.Empty(EngineTools.GetComponentsInDirectChildren<Receiver>(root));
    }

    [Fact]
    public void BroadcastReachesEveryActiveObjectRootByRoot()
    {
        var r1 = new SceneObject("r1");
        r1.AddComponent<Receiver>();
        var c1 = new SceneObject("c1");
        c1.Transform.SetParent(r1.Transform, false);
        c1.AddComponent<OtherReceiver>();
        c1.AddComponent<Marker>(); // no receiver: passed over
        var off = new SceneObject("off");
        off.AddComponent<Receiver>();
        // Has a matching Ping and Reset, yet must be missing from the expected calls because it is
        // inactive.
        off.SetActive(false);
        var r2 = new SceneObject("r2");
        r2.AddComponent<Receiver>();

        EngineTools.BroadcastToAllSceneObjects("Ping", "hi");
        EngineTools.BroadcastToAllSceneObjects("Reset", null);
        // No component has this method. The log check below shows that a broadcast nobody receives
        // is not an error.
        EngineTools.BroadcastToAllSceneObjects("Nobody", 1);

        Assert.Equal(new[] { "r1:hi", "c1:object hi", "r2:hi", "r1:reset", "r2:reset" }, Receiver.Calls);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TickTimerStopsAtZero()
    {
        // The timer reads the time step of the last frame, so a frame must run after Step is set.
        // Here 0.05 - 0.05 gives exactly 0, which does not yet count as run out, and a timer at 0
        // is left alone.
        _host.Step = 0.05f;
        _host.RunFrame();
        float timer = 0.05f;
        Assert.False(EngineTools.TickTimer(ref timer));
        Assert.Equal(0f, timer);
        Assert.False(EngineTools.TickTimer(ref timer));
        Assert.Equal(0f, timer);

        // A step of 0.06 takes 0.05 to about -0.01. The call that crosses zero returns true, the
        // value stays negative, and later calls return false.
        _host.Step = 0.06f;
        _host.RunFrame();
        float running = 0.05f;
        double wide = 0.05d;
        Assert.True(EngineTools.TickTimer(ref running));
        Assert.True(EngineTools.TickTimer(ref wide));
        Assert.True(running < 0f);
        Assert.False(EngineTools.TickTimer(ref running));
        Assert.False(EngineTools.TickTimer(ref wide));
    }

    [Theory]
    [InlineData(TextLayoutOptionEnum.Normal, false, GuiFontStyle.Normal)]
    [InlineData(TextLayoutOptionEnum.Bold, false, GuiFontStyle.Bold)]
    [InlineData(TextLayoutOptionEnum.Italic, true, GuiFontStyle.Italic)]
    [InlineData(TextLayoutOptionEnum.BoldAndItalic, true, GuiFontStyle.BoldAndItalic)]
    public void OverlayTextStyles(TextLayoutOptionEnum option, bool multiLine, GuiFontStyle expected)
    {
        var style = EngineTools.GetGuiStyleFont(18, option, multiLine);
        Assert.Equal((expected, 18, multiLine), (style.FontStyle, style.FontSize, style.WordWrap));
        // Each call must give a new style, so that a caller changing one does not alter another's.
        Assert.NotSame(style, EngineTools.GetGuiStyleFont(18, option, multiLine));
        Assert.False(EngineTools.GetGuiStyleFont(12, option).WordWrap);
    }

    [Fact]
    public void CollidersBelowAreSwitchedAndRestored()
    {
        var root = new SceneObject("root");
        // Sits on the root itself, which the helpers must leave out: they act on colliders below
        // the given transform.
        var own = root.AddComponent<BoxCollider>();
        var a = new SceneObject("a");
        a.Transform.SetParent(root.Transform, false);
        var ca = a.AddComponent<BoxCollider>();
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform, false);
        var cb = b.AddComponent<SphereCollider>();
        // Disabled beforehand, so that the backup holds both states and the revert has to tell
        // them apart.
        cb.Enabled = false;

        var backup = new Dictionary<Collider, bool>();
        PhysicTools.GetChildCollidersStatusRecursivly(root.Transform, backup);
        Assert.Equal(new Collider[] { ca, cb }, backup.Keys);
        PhysicTools.ToggleChildCollidersRecursivly(root.Transform, true);
        Assert.True(ca.Enabled && cb.Enabled && own.Enabled);
        // A second backup must not replace the original states.
        PhysicTools.GetChildCollidersStatusRecursivly(root.Transform, backup);
        Assert.True(Log.Contains(LogLevel.Warning, "already in the backup"));
        PhysicTools.ToggleChildCollidersRecursivly(root.Transform, false);
        Assert.True(own.Enabled);
        // Had the second backup replaced the first, cb would be stored as enabled, since the
        // toggle had just switched it on, and the last check would fail.
        PhysicTools.RevertChildCollidersStatusRecursivly(root.Transform, backup);
        Assert.True(ca.Enabled);
        Assert.False(cb.Enabled);
    }
}
