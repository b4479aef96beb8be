namespace Nerimo.Platform;

/// <summary>The engine's colliders and the ray queries against them.</summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();

    internal PhysicsWorld() { }

    public int ColliderCount => _colliders.Count;
    public IReadOnlyList<Collider> Colliders => _colliders;

    // Each collider knows its slot, so adding and removing cost the same for 10 colliders or 10,000.
    internal void EnsureCapacity(int colliders) => _colliders.EnsureCapacity(colliders);

    internal void Add(Collider c)
    {
        if (c._physicsIndex >= 0) return;
        c._physicsIndex = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        int i = c._physicsIndex;
        if (i < 0 || i >= _colliders.Count || !ReferenceEquals(_colliders[i], c)) return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[i] = moved;
        moved._physicsIndex = i;
        _colliders.RemoveAt(last);
        c._physicsIndex = -1;
    }

    /// <summary>The nearest non-trigger collider on the mask's layers that the ray crosses within the distance.</summary>
    public bool Raycast(in Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger || !c.IsActiveAndEnabled || c.SceneObject.IsDestroyPending) continue;
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (!c.Raycast(ray, out var d) || d > maxDistance || d >= best) continue;
            best = d;
            hit.Collider = c;
            hit.Distance = d;
        }
        if (hit.Collider == null) return false;
        hit.Point = ray.GetPoint(hit.Distance);
        return true;
    }
}
