namespace Nerimo.Platform;

/// <summary>
/// The material list of the renderer on the same object, in drawing order. The renderer may
/// ignore it; effects append, update and remove their materials here.
/// </summary>
public sealed class MaterialProperties : Component
{
    public readonly List<Material> Materials = new();

    /// <summary>The last material, or null when the list is empty.</summary>
    public Material? Last => Materials.Count == 0 ? null : Materials[Materials.Count - 1];
}
