/*
 * Creates named scene objects, either coloured primitives (Part) or empty pivots (Group), and
 * hangs them under a parent when one is given.
 */
using System.Numerics;
using Nerimo.Platform;

/// <summary>Small helpers to put primitive parts together into recognisable objects.</summary>
public static class Shapes
{
    public static SceneObject Part(Transform parent, string name, PrimitiveShape shape, Color color,
        Vector3 position, Vector3 scale, Vector3 euler = default, float emission = 0f)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        r.Emission = emission;
        // Attached before the values below are set, so those count as local to the parent.
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.Transform.LocalEulerAngles = euler;
        // Read once, at creation. Group does not copy the layer, so a Part inside a Group gets the
        // group's own layer.
        o.Layer = parent?.SceneObject.Layer ?? 0;
        return o;
    }

    public static SceneObject Group(Transform parent, string name, Vector3 position = default, Vector3? scale = null, Vector3 euler = default)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        // The scale is nullable because a default Vector3 is zero, which would collapse the
        // children.
        o.Transform.LocalScale = scale ?? Vector3.One;
        o.Transform.LocalEulerAngles = euler;
        return o;
    }

    public static Color Rgb(int r, int g, int b, int a = 255) => Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a);
}
