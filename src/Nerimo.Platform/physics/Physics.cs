/*
 * Forwards static ray queries to the physics world of the current engine, and reports a miss when
 * there is none.
 */
namespace Nerimo.Platform;

/// <summary>Ray queries of the current engine.</summary>
public static class Physics
{
    public static bool Raycast(in Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        var world = Engine.Current?.Physics;
        if (world == null) { hit = default; return false; }
        return world.Raycast(ray, maxDistance, layerMask, out hit);
    }
}
