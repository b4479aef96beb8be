using System.Numerics;
using Nerimo.Platform;

namespace Nerimo.Desktop;

/// <summary>
/// The space a perspective camera sees, in engine coordinates, for testing bounding spheres. The side
/// planes are symmetric about the view axis, so only the distances from it matter.
/// </summary>
internal struct ViewFrustum
{
    private Vector3 _eye, _forward, _right, _up;
    private float _near, _far;
    private float _cosV, _sinV, _cosH, _sinH;

    public static ViewFrustum Of(Camera camera, float aspect, float near, float far)
    {
        var t = camera.Transform;
        var f = new ViewFrustum
        {
            _eye = t.Position,
            _forward = Vector3.Normalize(t.Forward),
            _up = Vector3.Normalize(t.Up),
            _near = near,
            _far = far,
        };
        f._right = Vector3.Normalize(Vector3.Cross(f._up, f._forward));
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float halfV = MathF.Atan(tanV), halfH = MathF.Atan(tanV * aspect);
        f._cosV = MathF.Cos(halfV);
        f._sinV = MathF.Sin(halfV);
        f._cosH = MathF.Cos(halfH);
        f._sinH = MathF.Sin(halfH);
        return f;
    }

    /// <summary>False only when the whole sphere lies outside one of the six planes.</summary>
    public readonly bool Sees(Vector3 center, float radius)
    {
        var d = center - _eye;
        float z = Vector3.Dot(d, _forward);
        if (z < _near - radius || z > _far + radius) return false;
        // Signed distance outside a side plane through the eye: |offset| cos(a) - depth sin(a).
        if (MathF.Abs(Vector3.Dot(d, _up)) * _cosV - z * _sinV > radius) return false;
        if (MathF.Abs(Vector3.Dot(d, _right)) * _cosH - z * _sinH > radius) return false;
        return true;
    }
}
