using System.Numerics;

namespace Nerimo.Platform;

/// <summary>
/// Physical body state of an object. The engine has no dynamics solver yet: the values are held
/// for game code (and a later solver) to read and write; a kinematic body is one that game code
/// places directly.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Angular velocity in radians per second around the world axes.</summary>
    public Vector3 AngularVelocity;

    /// <summary>True while the body is moved only by code, not by physics.</summary>
    public bool IsKinematic;
}
