/*
 * Exercises tag lookup, tween links, the collider list and child order through the engine's
 * outward calls, while objects are retagged, moved, switched off and destroyed. Each test starts
 * its own HeadlessHost, and the static Engine, Physics and Tweens calls then act on that host.
 * Engine.Destroy only queues an object, so the tests run a frame before they look at what is left.
 * Expected results are those a walk over the whole tree would give, whatever order the index has
 * inside.
 */
using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform;

/// <summary>The indexes that keep lookups flat (tags, tween links, colliders) answer as a full scan would.</summary>
public sealed class SceneIndexTests
{
    [Fact]
    public void TagLookupFollowsRetagsActivationAndDestruction()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a") { Tag = "Box" };
        Assert.Same(a, Engine.FindWithTag("Box"));

        a.Tag = "Crate";
        Assert.Null(Engine.FindWithTag("Box"));
        Assert.Same(a, Engine.FindWithTag("Crate"));

        // An inactive object keeps its tag but cannot be found by it, and switching it back on
        // must make it findable again without a new tag being set.
        a.SetActive(false);
        Assert.Null(Engine.FindWithTag("Crate"));
        a.SetActive(true);

        // A child of an object waiting to be destroyed is out of reach, as the tree walk has it.
        var parent = new SceneObject("parent");
        var child = new SceneObject("child") { Tag = "Leaf" };
        child.Transform.SetParent(parent.Transform);
        Assert.Same(child, Engine.FindWithTag("Leaf"));
        Engine.Destroy(parent);
        // Checked before any frame has run: the child itself was not passed to Destroy, yet its
        // queued parent already hides it. The same check after the frame covers the entry's real
        // removal.
        Assert.Null(Engine.FindWithTag("Leaf"));
        host.RunFrame();
        Assert.Null(Engine.FindWithTag("Leaf"));

        Engine.Destroy(a);
        host.RunFrame();
        Assert.Null(Engine.FindWithTag("Crate"));
    }

    [Fact]
    public void WithSeveralTaggedObjectsTheFirstInTreeOrderWins()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("first");
        var second = new SceneObject("second") { Tag = "Spot" };
        // Made after "second" but placed under "first", which comes earlier among the roots. Tree
        // order therefore gives nested, while order of creation or tagging would give second.
        var nested = new SceneObject("nested") { Tag = "Spot" };
        nested.Transform.SetParent(first.Transform);
        Assert.Same(nested, Engine.FindWithTag("Spot"));
        // Objects built detached join the index when they enter the scene.
        var built = host.Engine.BuildDetached(() => new SceneObject("built") { Tag = "Late" });
        // The tag was set while the object was detached, so it must stay unfindable until
        // SetParent brings it under a root of the scene.
        Assert.Null(Engine.FindWithTag("Late"));
        built.Transform.SetParent(second.Transform);
        Assert.Same(built, Engine.FindWithTag("Late"));
    }

    [Fact]
    public void DestroyingAnObjectKillsOnlyItsLinkedTweensAndTheSequencesHoldingThem()
    {
        using var host = new HeadlessHost();
        var doomed = new SceneObject("doomed");
        var kept = new SceneObject("kept");
        var own = doomed.Transform.MoveTo(new Vector3(5, 0, 0), 2f);
        var other = kept.Transform.MoveTo(new Vector3(5, 0, 0), 2f);
        // One step belongs to the kept object and one to the doomed one. Losing the doomed step
        // must end the whole sequence, though its first step's target lives on.
        var sequence = Tweens.Sequence().Append(kept.Transform.ScaleTo(2f, 1f)).Append(doomed.Transform.ScaleTo(2f, 1f));
        // This tween has no link to an object, so no destruction may end it.
        var free = Tweens.To(() => 0f, _ => { }, 1f, 2f);
        host.RunFrames(3);

        Engine.Destroy(doomed);
        host.RunFrame();

        Assert.False(own.IsActive);
        Assert.False(((TweenHandle)sequence).IsActive);
        Assert.True(other.IsActive);
        Assert.True(free.IsActive);

        // A tween reused from the pool for another object is not killed with the old one.
        var again = new SceneObject("again");
        // Started after the kill, so it may get a tween object that served the doomed one. A stale
        // link left on it would end it within the next two frames.
        var reused = again.Transform.MoveTo(Vector3.One, 2f);
        host.RunFrames(2);
        Assert.True(reused.IsActive);
        Assert.True(kept.Transform.Position.X > 0f);
    }

    [Fact]
    public void CollidersRemovedFromTheMiddleLeaveTheOthersHittable()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        Camera? cam = null;
        var boxes = new List<SceneObject>();
        host.Engine.LoadScene(() =>
        {
            cam = new SceneObject("cam").AddComponent<Camera>();
            for (int i = 0; i < 5; i++)
            {
                var o = new SceneObject("box" + i);
                // The spheres stand in one line at depths 5, 7, 9, 11 and 13, so a ray through the
                // middle of the 1280 by 720 view meets the nearest active one first.
                o.Transform.Position = new Vector3(0, 0, 5 + i * 2);
                o.AddComponent<SphereCollider>();
                boxes.Add(o);
            }
        });
        Assert.NotNull(cam);
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        var physics = host.Engine.Physics;
        Assert.Equal(5, physics.ColliderCount);

        // Each round hits the nearest box left and then switches it off. The count after round i
        // is 4 - i, so 4, 3, 2, 1, and only the box at depth 13 remains.
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Physics.Raycast(ray, out var hit, 200f, ~0));
            Assert.Same(boxes[i], hit.SceneObject);
            boxes[i].SetActive(false);
            Assert.Equal(4 - i, physics.ColliderCount);
        }
        boxes[1].SetActive(true);
        // A second activation changes nothing and must not register the collider twice: one box
        // left plus one returned makes 2, not 3.
        boxes[1].SetActive(true);
        Assert.Equal(2, physics.ColliderCount);
        // Box 1 at depth 7 went back in after box 4 at depth 13, yet it must be hit first, since
        // distance decides and not place in the list.
        Assert.True(Physics.Raycast(ray, out var back, 200f, ~0));
        Assert.Same(boxes[1], back.SceneObject);
        Engine.Destroy(boxes[4]);
        host.RunFrame();
        Assert.Equal(1, physics.ColliderCount);
        Assert.Contains(physics.Colliders, c => c.SceneObject == boxes[1]);
    }

    // Names of the children destroyed in one pass ("P" is the parent itself, queued after its child).
    [Theory]
    [InlineData("0")]
    [InlineData("5")]
    [InlineData("2")]
    [InlineData("0,2,4")]
    [InlineData("5,4,3,2,1")]
    [InlineData("1,0,5,3")]
    [InlineData("0,1,2,3,4,5")]
    public void SiblingsDestroyedInOnePassLeaveTheRestInOrder(string doomed)
    {
        using var host = new HeadlessHost();
        var before = new SceneObject("before");
        var parent = new SceneObject("parent");
        var after = new SceneObject("after");
        var children = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            var c = new SceneObject(i.ToString());
            c.Transform.SetParent(parent.Transform);
            children.Add(c);
        }
        var gone = doomed.Split(',').Select(int.Parse).ToHashSet();
        // Destroyed in the order the case lists them, so "5,4,3,2,1" queues the children back to
        // front. The set above serves only for working out who is left.
        foreach (var i in doomed.Split(',').Select(int.Parse)) Engine.Destroy(children[i]);
        // Roots leave the same way.
        Engine.Destroy(before);
        host.RunFrame();

        var left = parent.Transform.Children.Select(t => t.SceneObject.Name);
        Assert.Equal(Enumerable.Range(0, 6).Where(i => !gone.Contains(i)).Select(i => i.ToString()), left);
        Assert.Equal(new[] { "parent", "after" }, host.Engine.Roots.Select(t => t.SceneObject.Name));
        // The parent, the children left and "after" are counted. With "0,2,4" that is 1 + 6 - 3 +
        // 1 = 5.
        Assert.Equal(1 + 6 - gone.Count + 1, host.Engine.CountObjects());

        // A later pass with a moved-away leaver and new children still keeps the order.
        var late = new SceneObject("late");
        late.Transform.SetParent(parent.Transform);
        // "late" is already a child here, so a count above 1 means an older child survived. When
        // all six were destroyed the count is 1 and nothing more is queued.
        var survivor = parent.Transform.ChildCount > 1 ? parent.Transform.GetChild(0).SceneObject : null;
        if (survivor != null) Engine.Destroy(survivor);
        host.RunFrame();
        Assert.Equal("late", parent.Transform.GetChild(parent.Transform.ChildCount - 1).SceneObject.Name);
        Assert.DoesNotContain(parent.Transform.Children, t => !t.SceneObject.IsAlive);
    }

    [Fact]
    public void AChildQueuedBeforeItsParentAndAnObjectMovedByADestroyHookEndUpWhereTheyWould()
    {
        using var host = new HeadlessHost();
        var holder = new SceneObject("holder");
        var doomedParent = new SceneObject("doomedParent");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.SetParent(doomedParent.Transform);
        b.Transform.SetParent(doomedParent.Transform);
        var mover = new SceneObject("mover");
        mover.Transform.SetParent(holder.Transform);
        var rescued = new SceneObject("rescued");
        rescued.Transform.SetParent(holder.Transform);
        var tail = new SceneObject("tail");
        // The children of holder are now mover, rescued and tail. The first is destroyed and its
        // hook pulls out the second during the same pass, so tail must stay although both places
        // before it empty.
        tail.Transform.SetParent(holder.Transform);
        // Destroyed, it takes a sibling out to the scene root.
        mover.AddComponent(new OnDestroyAction(() => rescued.Transform.SetParent(null!)));

        Engine.Destroy(a);
        // Here a is already queued on its own and also falls with its parent, while b is reached
        // only through the parent. Both must end up dead.
        Engine.Destroy(doomedParent);
        Engine.Destroy(mover);
        host.RunFrame();

        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
        Assert.DoesNotContain(host.Engine.Roots, t => t.SceneObject == doomedParent);
        Assert.Equal(new[] { "tail" }, holder.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.True(rescued.IsAlive);
        Assert.Null(rescued.Transform.Parent);
        Assert.Contains(host.Engine.Roots, t => t.SceneObject == rescued);
    }

    [Fact]
    public void TagIndexKeepsTrackAfterSwapsFromTheMiddle()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a") { Tag = "T" };
        var b = new SceneObject("b") { Tag = "T" };
        var c = new SceneObject("c") { Tag = "T" };
        var d = new SceneObject("d") { Tag = "T" };
        Engine.Destroy(a);
        host.RunFrame();
        // The last one took the freed slot: retagging it must still take it out of the old tag.
        d.Tag = "U";
        // U was given to d first and b second, but b stands earlier among the roots, so the lookup
        // below must return b.
        b.Tag = "U";
        Assert.Same(c, Engine.FindWithTag("T"));
        Assert.Same(b, Engine.FindWithTag("U"));
        // Going back to the untagged value must take c out of T, which leaves that tag with no
        // object.
        c.Tag = SceneObject.Untagged;
        Assert.Null(Engine.FindWithTag("T"));
        Engine.Destroy(b);
        host.RunFrame();
        Assert.Same(d, Engine.FindWithTag("U"));
        d.SetActive(false);
        Assert.Null(Engine.FindWithTag("U"));
    }

    /// <summary>
    /// Runs a given action when its object is destroyed, which lets a test change the tree in the
    /// middle of the destroy pass.
    /// </summary>
    private sealed class OnDestroyAction : Component
    {
        private readonly Action _action;

        public OnDestroyAction(Action action) => _action = action;

        protected override void OnDestroy() => _action();
    }
}
