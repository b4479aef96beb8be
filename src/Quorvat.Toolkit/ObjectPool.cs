using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>
/// Keeps inactive scene objects for reuse in named pools, last in first out. Objects are handled
/// by one of their components; every pooled object is inactive, a taken one is active again.
/// </summary>
public class ObjectPool : Component
{
    /// <summary>The instance; the last one created wins.</summary>
    public static ObjectPool? Singleton;

    private readonly Dictionary<string, Stack<Component>> _pools = new(StringComparer.Ordinal);

    protected override void Awake() => Singleton = this;

    protected override void OnDestroy()
    {
        // A destroyed pool must not keep taking objects.
        if (Singleton == this) Singleton = null;
    }

    /// <summary>
    /// Deactivates the object and keeps it in <paramref name="pool"/> unless the pool already holds
    /// <paramref name="max"/> objects (0: no limit); a refused object just stays inactive.
    /// </summary>
    public T Add<T>(string? pool, T t, int max) where T : Component
    {
        if (t == null || !t.IsAlive)
        {
            Log.Error("ObjectPool: no live object to add to pool " + (pool ?? "null"));
            return t!; // what came in goes back, null included
        }
        t.SceneObject.SetActive(false);
        if (pool == null)
        {
            Log.Error("ObjectPool: no pool name for " + t.SceneObject.Name + "; the object is only deactivated");
            return t;
        }
        if (!_pools.TryGetValue(pool, out var stack))
        {
            stack = new Stack<Component>();
            _pools[pool] = stack;
        }
        if (max != 0 && stack.Count >= max) return t;
        // Stored twice it would be handed out twice.
        foreach (var waiting in stack)
        {
            if (waiting != t) continue;
            Log.Warning("ObjectPool: " + t.SceneObject.Name + " is already in pool " + pool);
            return t;
        }
        stack.Push(t);
        return t;
    }

    /// <summary><see cref="Add{T}(string, T, int)"/> without a practical limit.</summary>
    public T Add<T>(string pool, T t) where T : Component => Add(pool, t, int.MaxValue);

    /// <summary>Adds under the identifier's pool name and limit.</summary>
    public T Add<T>(ObjectPoolIdentifier poolIdentifier, T t) where T : Component
    {
        if (poolIdentifier == null)
        {
            Log.Error("ObjectPool: no pool identifier given");
            return t;
        }
        return Add(poolIdentifier.Pool, t, poolIdentifier.Number);
    }

    /// <summary>Adds the object when it carries an <see cref="ObjectPoolIdentifier"/>; false otherwise, and nothing happens.</summary>
    public bool TryAdd<T>(T t) where T : Component
    {
        if (t == null || !t.IsAlive) return false;
        var identifier = t.GetComponent<ObjectPoolIdentifier>();
        if (identifier == null) return false;
        Add(identifier, t);
        return true;
    }

    /// <summary><see cref="TryAdd{T}"/>; an object without an identifier is destroyed instead.</summary>
    public bool AddOrDestroy<T>(T t) where T : Component
    {
        if (TryAdd(t)) return true;
        if (t != null) Engine.Destroy(t.SceneObject);
        return false;
    }

    /// <summary>The most recently added object of the pool, activated; null when the pool is missing or empty.</summary>
    public T? Get<T>(string? pool) where T : Component
    {
        if (pool == null || !_pools.TryGetValue(pool, out var stack)) return null;
        // Objects destroyed while waiting, or due to go at the end of this frame, are dropped rather than handed out.
        while (stack.Count > 0 && stack.Peek().IsDestroyPending) stack.Pop();
        if (stack.Count == 0) return null;
        if (stack.Peek() is not T found)
        {
            Log.Error("ObjectPool: pool " + pool + " holds " + stack.Peek().GetType().Name + ", not " + typeof(T).Name);
            return null;
        }
        stack.Pop();
        found.SceneObject.SetActive(true);
        return found;
    }

    /// <summary><see cref="Get{T}(string)"/> with the identifier's pool name.</summary>
    public T? Get<T>(ObjectPoolIdentifier poolIdentifier) where T : Component =>
        poolIdentifier == null ? null : Get<T>(poolIdentifier.Pool);

    /// <summary>A pooled object of the template's pool, or null when the template has no identifier or the pool is empty.</summary>
    public T? TryGet<T>(T t) where T : Component
    {
        var identifier = t != null && t.SceneObject != null ? t.GetComponent<ObjectPoolIdentifier>() : null;
        return identifier == null ? null : Get<T>(identifier);
    }

    /// <summary>A pooled object like the template, or else a fresh copy of the template's object (no parent).</summary>
    public T? GetOrInstantiate<T>(T t) where T : Component
    {
        var pooled = TryGet(t);
        if (pooled != null) return pooled;
        if (t == null || t.SceneObject == null)
        {
            Log.Error("ObjectPool.GetOrInstantiate: no template given");
            return null;
        }
        return ObjectCopier.Instantiate(t.SceneObject)?.GetComponent<T>();
    }
}
