/*
 * Checks the placement maths of scene objects and the ray queries that rest on it. Each test opens
 * a HeadlessHost, builds its objects while it is alive and disposes it on leaving. The transform
 * tests set rotation, scale or parent and compare the values read back with results worked out by
 * hand; the ray test builds a scene through the engine and casts from its camera. Steps within a
 * test build on each other, so moving or dropping one changes the numbers expected after it.
 */
using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform;

public class TransformAndPhysicsTests
{
    /// <summary>
    /// Each row turns about a single axis, so the order in which the three turns are combined plays
    /// no part and a wrong sign shows directly. Four decimals absorb the rounding of the
    /// trigonometry.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw turns forward to the right
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch 90 looks down
    [InlineData(0, 0, 90, 0, 0, 1)]    // roll keeps forward
    public void EulerAnglesTurnForwardInLeftHandedFrame(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        o.Transform.LocalEulerAngles = new Vector3(x, y, z);
        var f = o.Transform.Forward;
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    [Theory]
    [InlineData(30, 40, 50)]
    [InlineData(350, 10, 200)]
    [InlineData(0, 0, 725)]
    public void EulerAnglesReadBackWrappedAndSurviveARoundTrip(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        o.Transform.LocalEulerAngles = new Vector3(x, y, z);
        var back = o.Transform.LocalEulerAngles;
        // Angles come back within one turn, so 725 is read as 725 - 2 * 360 = 5.
        Assert.Equal(MathUtil.Repeat360(x), back.X, 3);
        Assert.Equal(MathUtil.Repeat360(z), back.Z, 3);
        var q = o.Transform.LocalRotation;
        var e = MathUtil.ToEuler(q);
        var q2 = MathUtil.FromEuler(e);
        // A quaternion and its negative describe the same rotation, so the dot product may be near
        // 1 or near -1; the absolute value accepts both.
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.9999f);
    }

    [Fact]
    public void ReparentingKeepsWorldPlacementOrLocalValues()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("p");
        p.Transform.Position = new Vector3(10, 0, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.SetParent(p.Transform);
        // SetParent keeps the world position by default. Under a parent at x 10 with scale 2 this
        // makes the local position (-4.5, 1, 1.5).
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(1, 0, 0);
        b.Transform.SetParent(p.Transform, worldPositionStays: false);
        // Here the local (1, 0, 0) is kept and read in the parent's frame: 10 + 2 * 1 = 12.
        Assert.Equal(new Vector3(12, 0, 0), b.Transform.Position);
        Assert.Same(a.Transform, p.Transform.GetChild(0));
        // Child order follows attachment, so a holds index 0 until this call moves it behind b.
        a.Transform.SetAsLastSibling();
        Assert.Same(b.Transform, p.Transform.GetChild(0));
    }

    [Fact]
    public void WorldPlacementFollowsEveryChangeUpTheChainAfterItWasRead()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform, false);
        leaf.Transform.SetParent(mid.Transform, false);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        AssertNear(new Vector3(1, 0, 0), leaf.Transform.Position);

        // Each change above the leaf, after its placement was read, shows in the next read.
        root.Transform.Position = new Vector3(0, 5, 0);
        AssertNear(new Vector3(1, 5, 0), leaf.Transform.Position);
        mid.Transform.LocalScale = new Vector3(2, 2, 2);
        // Mid's scale doubles the leaf's offset but not the height that comes from root.
        AssertNear(new Vector3(2, 5, 0), leaf.Transform.Position);
        root.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The scaled offset (2, 0, 0) is rolled to (0, 2, 0) and added to root's height of 5.
        AssertNear(new Vector3(0, 7, 0), leaf.Transform.Position);

        // Setting a world position goes through the current inverse of the parent.
        leaf.Transform.Position = new Vector3(0, 5, 0);
        // The target is root's own position and mid has no offset yet, so nothing remains for the
        // leaf.
        AssertNear(Vector3.Zero, leaf.Transform.LocalPosition);
        mid.Transform.LocalPosition = new Vector3(0, 0, 3);
        leaf.Transform.Position = new Vector3(0, 5, 0);
        // Mid now stands 3 beyond the target on Z, and its scale of 2 halves the way back: -3 / 2
        // = -1.5. Root's roll is about Z and leaves this axis alone.
        AssertNear(new Vector3(0, 0, -1.5f), leaf.Transform.LocalPosition);

        // A new parent, and copies made at the root and under another parent, place from their own chain.
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(-4, 0, 0);
        leaf.Transform.SetParent(other.Transform, false);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        var tip = new SceneObject("tip");
        tip.Transform.SetParent(leaf.Transform, false);
        AssertNear(new Vector3(-3, 0, 0), tip.Transform.Position);
        var atRoot = ObjectCopier.Instantiate(leaf)!;
        // A copy takes over local values, not the world place: without a parent the local (1, 0,
        // 0) is the position, although the source stands at x -3.
        AssertNear(new Vector3(1, 0, 0), atRoot.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), atRoot.Transform.GetChild(0).Position);
        var underRoot = ObjectCopier.Instantiate(leaf, root.Transform)!;
        // Root's roll turns the local (1, 0, 0) into (0, 1, 0), which is added to height 5. Mid is
        // not in this chain, so its scale has no effect.
        AssertNear(new Vector3(0, 6, 0), underRoot.Transform.GetChild(0).Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);
    }

    [Fact]
    public void RayFromScreenCentreHitsNearestColliderOnMaskWithinDistance()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        Camera? cam = null;
        SceneObject? near = null;
        host.Engine.LoadScene(() =>
        {
            cam = new SceneObject("cam").AddComponent<Camera>();
            near = new SceneObject("near") { Layer = Layers.NameToLayer("Entity") };
            near.Transform.Position = new Vector3(0, 0, 5);
            near.AddComponent<SphereCollider>();
            var far = new SceneObject("far") { Layer = Layers.NameToLayer("Entity") };
            far.Transform.Position = new Vector3(0, 0, 9);
            far.AddComponent<BoxCollider>();
            var other = new SceneObject("other");
            // This box is the nearest of the three but is not put on the Entity layer, so a ray
            // that ignored the mask would hit it first.
            other.Transform.Position = new Vector3(0, 0, 2);
            other.AddComponent<BoxCollider>();
        });
        Assert.NotNull(cam);
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        int mask = Layers.GetMask("Entity");
        Assert.True(Physics.Raycast(ray, out var hit, 200f, mask));
        Assert.Same(near, hit.SceneObject);
        // The sphere's centre is 5 away and its surface half a unit nearer, which is also why the
        // limit of 4 below finds nothing.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.False(Physics.Raycast(ray, out _, 4f, mask));
        Assert.NotNull(near);
        // An inactive object drops out of the query, so the same ray reaches the box behind it.
        near.SetActive(false);
        Assert.True(Physics.Raycast(ray, out hit, 200f, mask));
        Assert.Equal("far", hit.SceneObject.Found().Name);
        // A screen point maps back onto itself.
        var s = cam.WorldToScreenPoint(new Vector3(2, 1, 9));
        var r2 = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        var onRay = r2.GetPoint(Vector3.Distance(r2.Origin, new Vector3(2, 1, 9)));
        Assert.True(Vector3.Distance(onRay, new Vector3(2, 1, 9)) < 0.01f);
    }
}
