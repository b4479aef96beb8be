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

        a.SetActive(false);
        Assert.Null(Engine.FindWithTag("Crate"));
        a.SetActive(true);

        // A child of an object waiting to be destroyed is out of reach, as the tree walk has it.
        var parent = new SceneObject("parent");
        var child = new SceneObject("child") { Tag = "Leaf" };
        child.Transform.SetParent(parent.Transform);
        Assert.Same(child, Engine.FindWithTag("Leaf"));
        Engine.Destroy(parent);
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
        var nested = new SceneObject("nested") { Tag = "Spot" };
        nested.Transform.SetParent(first.Transform);
        Assert.Same(nested, Engine.FindWithTag("Spot"));
        // Objects built detached join the index when they enter the scene.
        var built = host.Engine.BuildDetached(() => new SceneObject("built") { Tag = "Late" });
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
        var sequence = Tweens.Sequence().Append(kept.Transform.ScaleTo(2f, 1f)).Append(doomed.Transform.ScaleTo(2f, 1f));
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
                o.Transform.Position = new Vector3(0, 0, 5 + i * 2);
                o.AddComponent<SphereCollider>();
                boxes.Add(o);
            }
        });
        Assert.NotNull(cam);
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        var physics = host.Engine.Physics;
        Assert.Equal(5, physics.ColliderCount);

        for (int i = 0; i < 4; i++)
        {
            Assert.True(Physics.Raycast(ray, out var hit, 200f, ~0));
            Assert.Same(boxes[i], hit.SceneObject);
            boxes[i].SetActive(false);
            Assert.Equal(4 - i, physics.ColliderCount);
        }
        boxes[1].SetActive(true);
        boxes[1].SetActive(true);
        Assert.Equal(2, physics.ColliderCount);
        Assert.True(Physics.Raycast(ray, out var back, 200f, ~0));
        Assert.Same(boxes[1], back.SceneObject);
        Engine.Destroy(boxes[4]);
        host.RunFrame();
        Assert.Equal(1, physics.ColliderCount);
        Assert.Contains(physics.Colliders, c => c.SceneObject == boxes[1]);
    }
}
