using System.Numerics;

namespace Nerimo.Desktop;

/// <summary>
/// The one place where the engine's left-handed frame (x right, y up, z away from the viewer) meets
/// Raylib's right-handed one: z is mirrored. Mirroring twice (in and out) keeps a rotation's handedness
/// and the triangles' winding, so meshes need no other change.
/// </summary>
public static class RaylibSpace
{
    private static readonly Matrix4x4 _flipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A position or direction in Raylib's frame.</summary>
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// An engine local-to-world matrix (row vectors, System.Numerics convention) as the matrix Raylib's
    /// DrawMesh expects: mirrored on both sides, then transposed into Raylib's column-vector layout.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 world) => Matrix4x4.Transpose(_flipZ * world * _flipZ);
}
