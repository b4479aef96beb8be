/*
 * Tests rays against a box by taking the ray into local space, where the box is axis-aligned, and
 * narrowing one interval, tmin to tmax, through a Slab call per axis. OnBuilt stores the shape
 * that OnReuse puts back, so it must run first; otherwise reuse leaves a zero-size box.
 */
using System.Numerics;

namespace Nerimo.Platform;

/// <summary>An axis-aligned box in its object's local space.</summary>
public sealed class BoxCollider : Collider, IReusableComponent
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    private (bool IsTrigger, Vector3 Center, Vector3 Size) _built;

    void IReusableComponent.OnBuilt() => _built = (IsTrigger, Center, Size);

    void IReusableComponent.OnReuse()
    {
        (IsTrigger, Center, Size) = _built;
        // Back to the value a new collider starts with.
        _physicsIndex = -1;
    }

    public override bool Raycast(in Ray ray, out float distance)
    {
        distance = 0f;
        var toLocal = Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(ray.Origin, toLocal);
        // Not normalized, so t stays the same parameter in local and world space.
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Size * 0.5f;
        var min = Center - half;
        var max = Center + half;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        if (!Slab(o.X, d.X, min.X, max.X, ref tmin, ref tmax)) return false;
        if (!Slab(o.Y, d.Y, min.Y, max.Y, ref tmin, ref tmax)) return false;
        if (!Slab(o.Z, d.Z, min.Z, max.Z, ref tmin, ref tmax)) return false;
        // The whole box lies behind the origin.
        if (tmax < 0f) return false;
        // A negative tmin means the origin is inside the box, so the hit is the origin itself.
        float t = tmin >= 0f ? tmin : 0f;
        // t is in local ray units; measure the world distance of the local hit point.
        var localHit = o + d * t;
        var worldHit = Vector3.Transform(localHit, Transform.LocalToWorldMatrix);
        distance = Vector3.Distance(ray.Origin, worldHit);
        return true;
    }

    private static bool Slab(float o, float d, float min, float max, ref float tmin, ref float tmax)
    {
        // A ray parallel to the slab would divide by almost zero; it can only hit if it starts
        // between the faces.
        if (MathF.Abs(d) < 1e-9f) return o >= min && o <= max;
        // With o = -3, d = 1 and faces at -0.5 and 0.5, this gives 2.5 and 3.5.
        float t1 = (min - o) / d, t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tmin) tmin = t1;
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }

    public override void GetBoundingSphere(out Vector3 center, out float radius)
    {
        center = Transform.TransformPoint(Center);
        var s = Transform.LossyScale;
        // Half the scaled diagonal: about 0.87 for a unit box at scale 1.
        radius = (Size * new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z))).Length() * 0.5f;
    }
}
