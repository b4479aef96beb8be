/*
 * Runs ObjectPool inside a headless engine to check what it stores, refuses and hands out again.
 * The constructor creates the pool component within a loaded scene and runs a frame before the
 * test body; Dispose destroys it and runs another frame before the host goes. Tests reach the pool
 * by an explicit name and limit, or through the ObjectPoolIdentifier that MakeEffect attaches.
 * Destruction takes effect only when a frame runs, so RunFrame decides whether a test sees an
 * object as pending or as gone.
 */
using Xunit;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace Nerimo.Tests.Toolkit;

public class ObjectPoolTests : IDisposable
{
    private sealed class Effect : Component
    {
        public float Duration;
    }

    private readonly HeadlessHost _host = new();
    private readonly ObjectPool _pool;

    public ObjectPoolTests()
    {
        Log.Clear();
        // A readonly field cannot be assigned inside a lambda, so the component passes through a
        // local. This relies on LoadScene running the callback before it returns.
        ObjectPool pool = null!;
        _host.Engine.LoadScene(() => pool = new SceneObject("pool").AddComponent<ObjectPool>());
        _pool = pool;
        _host.RunFrame();
    }

    public void Dispose()
    {
        Engine.Destroy(_pool.SceneObject);
        _host.RunFrame();
        _host.Dispose();
    }

    /// <summary>
    /// Without a pool name no identifier is attached and number is ignored; such an object can only
    /// be stored by naming the pool explicitly.
    /// </summary>
    private static Effect MakeEffect(string name, string? pool = null, int number = 0)
    {
        var obj = new SceneObject(name);
        var effect = obj.AddComponent<Effect>();
        if (pool != null)
        {
            var id = obj.AddComponent<ObjectPoolIdentifier>();
            id.Pool = pool;
            id.Number = number;
        }
        return effect;
    }

    [Fact]
    public void FullPoolRefusesAndGetIsLastInFirstOut()
    {
        Assert.Same(_pool, ObjectPool.Singleton);
        var a = MakeEffect("a");
        var b = MakeEffect("b");
        var c = MakeEffect("c");
        _pool.Add("fx", a, 2);
        _pool.Add("fx", b, 2);
        // The limit of 2 is reached, so c is not stored, yet Add still returns and deactivates it.
        // The return value therefore does not tell a refusal from a success.
        Assert.Same(c, _pool.Add("fx", c, 2));
        Assert.False(a.SceneObject.ActiveSelf || b.SceneObject.ActiveSelf || c.SceneObject.ActiveSelf);

        Assert.Same(b, _pool.Get<Effect>("fx"));
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.Same(a, _pool.Get<Effect>("fx"));
        Assert.Null(_pool.Get<Effect>("fx"));
        Assert.False(c.SceneObject.ActiveSelf);
    }

    [Fact]
    public void NoLimitUnknownPoolsAndDuplicates()
    {
        Assert.Null(_pool.Get<Effect>("never"));
        var many = new List<Effect>();
        // A limit of 0 means no limit.
        for (int i = 0; i < 5; i++) many.Add(_pool.Add("free", MakeEffect("e" + i), 0));
        var once = MakeEffect("once");
        _pool.Add("free", once, 0);
        _pool.Add("free", once, 0); // stored twice it would come out twice
        Assert.True(Log.Contains(LogLevel.Warning, "already in pool free"));
        Assert.Same(once, _pool.Get<Effect>("free"));
        // Strictly e4 down to e0 and then null: a second copy of once would surface here and shift
        // the order.
        for (int i = 4; i >= 0; i--) Assert.Same(many[i], _pool.Get<Effect>("free"));
        Assert.Null(_pool.Get<Effect>("free"));
    }

    [Fact]
    public void IdentifierDrivesTryAddAndGet()
    {
        var tagged = MakeEffect("tagged", "sparks", 1);
        var spare = MakeEffect("spare", "sparks", 1);
        Assert.True(_pool.TryAdd(tagged));
        // The identifier's Number of 1 is the limit, and tagged already fills it. True means that
        // the object was taken care of, not that it was stored.
        Assert.True(_pool.TryAdd(spare)); // pool full: only deactivated
        Assert.False(spare.SceneObject.ActiveSelf);
        // The argument only names the pool through its identifier; the object returned is a
        // different one.
        Assert.Same(tagged, _pool.TryGet(spare));
        Assert.Null(_pool.TryGet(spare));

        var plain = MakeEffect("plain");
        Assert.False(_pool.TryAdd(plain));
        Assert.True(plain.SceneObject.ActiveSelf);
        Assert.False(_pool.AddOrDestroy(plain));
        Assert.True(plain.SceneObject.IsDestroyPending);
        _host.RunFrame();
        Assert.False(plain.SceneObject.IsAlive);
    }

    [Fact]
    public void GetOrInstantiateCopiesTheTemplateWhichCanReturnToThePool()
    {
        var template = MakeEffect("template", "smoke", 3);
        template.Duration = 2.5f;

        // Nothing is stored under smoke yet, so a new object is made, with the field values of the
        // template.
        var copy = _pool.GetOrInstantiate(template);
        Assert.NotSame(template, copy);
        Assert.NotNull(copy);
        Assert.Equal(2.5f, copy.Duration);
        Assert.Null(copy.Transform.Parent);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
        // The copy carries the identifier too, which is why it can go back and be reused by the
        // next call.
        Assert.True(_pool.TryAdd(copy));
        Assert.Same(copy, _pool.GetOrInstantiate(template));
    }

    [Fact]
    public void DestroyedOrWrongTypedObjectsAreNotHandedOut()
    {
        var gone = MakeEffect("gone");
        var kept = MakeEffect("kept");
        _pool.Add("mixed", kept);
        _pool.Add("mixed", gone);
        Engine.Destroy(gone.SceneObject);
        _host.RunFrame();
        Assert.Same(kept, _pool.Get<Effect>("mixed"));

        var id = new SceneObject("id").AddComponent<ObjectPoolIdentifier>();
        _pool.Add("typed", id);
        // A type mismatch gives null and an error but leaves the object stored, so the correctly
        // typed Get below still finds it.
        Assert.Null(_pool.Get<Effect>("typed"));
        Assert.True(Log.Contains(LogLevel.Error, "not Effect"));
        Assert.Same(id, _pool.Get<ObjectPoolIdentifier>("typed"));
    }

    [Fact]
    public void ObjectsDueForDestructionThisFrameAreNotHandedOut()
    {
        var kept = MakeEffect("kept");
        var doomed = MakeEffect("doomed");
        var parent = new SceneObject("parent");
        var doomedChild = MakeEffect("child");
        doomedChild.Transform.SetParent(parent.Transform);
        var doomedComponent = MakeEffect("component");
        _pool.Add("fx", kept);
        _pool.Add("fx", doomedComponent);
        _pool.Add("fx", doomedChild);
        _pool.Add("fx", doomed);
        // Three ways to be doomed: the object itself, its parent, or just the pooled component. No
        // frame runs before Get, so all three are still only pending.
        Engine.Destroy(doomed.SceneObject);
        Engine.Destroy(parent);
        Engine.Destroy(doomedComponent);

        // kept was stored first and lies at the bottom, so Get has to pass over all three doomed
        // entries to reach it.
        Assert.Same(kept, _pool.Get<Effect>("fx"));
        Assert.True(kept.SceneObject.ActiveSelf);
        Assert.Null(_pool.Get<Effect>("fx"));
        _host.RunFrame();
        Assert.True(kept.IsAlive);
    }
}
