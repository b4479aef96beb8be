namespace Nerimo.Platform;

/// <summary>Built-in meshes the renderer can draw, each fitting a unit box around the origin.</summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Torus,
    Plane,
}
