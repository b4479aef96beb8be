namespace Nerimo.Platform;

/// <summary>A named scene known to an engine: loading, loaded, or being unloaded.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>True once its objects are built and in the engine.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>True while the engine knows the scene (from the load request until it is unloaded).</summary>
    public bool IsValid { get; internal set; } = true;

    /// <summary>Top-level objects the scene's builder made.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    public override string ToString() => "Scene " + Name;
}
