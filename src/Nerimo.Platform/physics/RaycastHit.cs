using System.Numerics;

namespace Nerimo.Platform;

/// <summary>What a ray hit: the collider, its object, the distance and the point.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public float Distance;
    public Vector3 Point;

    public SceneObject? SceneObject => Collider?.SceneObject;
    public Transform? Transform => Collider?.Transform;
}
