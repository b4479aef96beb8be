namespace Nerimo.Platform;

/// <summary>
/// Property names of an outline material. A renderer that supports outlines draws, for every mesh
/// whose material list holds a material with <see cref="WidthProperty"/> above 0, a rim of that
/// width around the mesh in <see cref="ColorProperty"/> (its alpha times <see cref="OpacityProperty"/>).
/// </summary>
public static class OutlineMaterial
{
    /// <summary>Colour of the rim.</summary>
    public const string ColorProperty = "_GlowColor";

    /// <summary>Width of the rim in object units (of a unit-sized primitive).</summary>
    public const string WidthProperty = "_Outline";

    /// <summary>0 to 1; unset counts as 1.</summary>
    public const string OpacityProperty = "_Opacity";

    /// <summary>Per-axis factor (x, y, z in the colour's channels) that evens the rim out on stretched objects.</summary>
    public const string AxisScaleProperty = "_ScaleTrick";

    /// <summary>1: the rim and its object are drawn over whatever hides them.</summary>
    public const string ThroughProperty = "_OutlineThrough";

    /// <summary>The last outline material of the list with a width above 0, or null.</summary>
    public static Material? Find(MaterialProperties? materials)
    {
        if (materials == null) return null;
        var list = materials.Materials;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var m = list[i];
            if (m != null && m.HasProperty(ColorProperty) && m.GetFloat(WidthProperty) > 0f) return m;
        }
        return null;
    }
}
