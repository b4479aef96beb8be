/*
 * Gives a sphere collider its world-space bounds and a ray test that solves against those bounds.
 */
using System.Numerics;

namespace Nerimo.Platform;

/// <summary>A sphere in its object's local space, scaled by the largest world scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    public override bool Raycast(in Ray ray, out float distance)
    {
        GetBoundingSphere(out var c, out var r);
        distance = 0f;
        var oc = ray.Origin - c;
        float b = Vector3.Dot(oc, ray.Direction);
        float cc = oc.LengthSquared() - r * r;
        if (cc > 0f && b > 0f) return false;
        // The quadratic has no term for the direction's length, so it relies on a unit direction.
        // Origin 5 before the centre, radius 1: b = -5, cc = 24, disc = 1, t = 4.
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        // A negative t here means the origin is inside the sphere, which counts as a hit at 0.
        distance = t < 0f ? 0f : t;
        return true;
    }

    public override void GetBoundingSphere(out Vector3 center, out float radius)
    {
        center = Transform.TransformPoint(Center);
        var s = Transform.LossyScale;
        radius = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }
}
