using System.Numerics;

namespace Nerimo.Platform;

/// <summary>A transform's local placement as stored, Euler angles as given included, so it can be put back exactly.</summary>
internal struct TransformPlacement
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
    public Vector3 EulerHint;
    public bool EulerHintValid;
}
