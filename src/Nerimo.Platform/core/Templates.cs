namespace Nerimo.Platform;

/// <summary>The registry of templates by name, so content records can name them.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> _byName = new(StringComparer.Ordinal);

    public static Template Register(Template template)
    {
        _byName[template.Name] = template;
        return template;
    }

    public static Template Register(string name, Func<SceneObject> build) => Register(new Template(name, build));

    /// <summary>The template of the name, or null.</summary>
    public static Template? Get(string name) =>
        name != null && _byName.TryGetValue(name, out var t) ? t : null;

    public static bool Has(string name) => name != null && _byName.ContainsKey(name);
}
