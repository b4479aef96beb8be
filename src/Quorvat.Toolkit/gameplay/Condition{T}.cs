using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>A condition over a subject (a component, or the object's transform).</summary>
public class Condition<T> : Condition where T : class
{
    /// <summary>The subject; found on this object or above when not set.</summary>
    public T? Entity;

    protected override void Awake()
    {
        base.Awake();
        Entity = GetEntity();
        if (Entity == null) Log.Error("Entity not found in condition: " + Name + "  (" + typeof(T).Name + ")");
    }

    /// <summary><see cref="Entity"/> when set, otherwise the nearest T on this object or its ancestors.</summary>
    public T? GetEntity()
    {
        if (Entity != null) return Entity;
        var found = GetComponentInParent<T>();
        // A transform is not a component here; the own transform is the nearest one.
        if (found == null && Transform is T own) found = own;
        return found;
    }

    public override TEntity? GetEntity<TEntity>() where TEntity : class => GetEntity() as TEntity;
}
