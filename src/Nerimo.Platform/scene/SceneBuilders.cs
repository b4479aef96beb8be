namespace Nerimo.Platform;

/// <summary>The registry of named scenes: a name and the builder that makes the scene's objects.</summary>
public static class SceneBuilders
{
    private static readonly Dictionary<string, Action> _byName = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder of a scene name.</summary>
    public static void Register(string name, Action build)
    {
        if (string.IsNullOrEmpty(name) || build == null)
        {
            Log.Error("SceneBuilders: a scene needs a name and a builder (" + (name ?? "null") + ")");
            return;
        }
        _byName[name] = build;
    }

    /// <summary>The builder of the name, or null.</summary>
    public static Action? Get(string name) => name != null && _byName.TryGetValue(name, out var b) ? b : null;

    public static bool Has(string name) => name != null && _byName.ContainsKey(name);

    public static bool Unregister(string name) => name != null && _byName.Remove(name);
}
