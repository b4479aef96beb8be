using System.Numerics;

namespace Nerimo.Platform;

/// <summary>A shape that rays and trigger volumes test against. Lives on its object's layer.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps but is not hit by rays.</summary>
    public bool IsTrigger;

    internal int _physicsIndex = -1;

    protected override void OnEnable() => SceneObject._engine?.Physics.Add(this);
    protected override void OnDisable() => SceneObject._engine?.Physics.Remove(this);
    protected override void OnDestroy() => SceneObject._engine?.Physics.Remove(this);

    /// <summary>Distance along the ray to the first crossing of the shape, in world units; false when missed.</summary>
    public abstract bool Raycast(in Ray ray, out float distance);

    /// <summary>World-space centre and a radius that encloses the shape, for overlap tests.</summary>
    public abstract void GetBoundingSphere(out Vector3 center, out float radius);
}
