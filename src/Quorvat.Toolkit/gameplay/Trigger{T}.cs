using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>A trigger that watches a subject component.</summary>
public class Trigger<T> : Trigger where T : class
{
    /// <summary>The watched subject; found on this object or above when not set.</summary>
    public T? Entity;

    protected override void Awake()
    {
        base.Awake();
        Entity = GetEntity();
        if (Entity == null) Log.Error("Entity not found: " + Name);
    }

    /// <summary><see cref="Entity"/> when set, otherwise the nearest T on this object or its ancestors.</summary>
    public T? GetEntity() => Entity ?? GetComponentInParent<T>();
}
