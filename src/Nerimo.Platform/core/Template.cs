namespace Nerimo.Platform;

/// <summary>
/// A named builder that makes a fresh object tree, what a designer's prefab is. Building runs no
/// hooks; <see cref="Engine.Instantiate"/> puts the tree in the scene and runs them.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public string Name { get; }

    /// <summary>
    /// When set, <see cref="Engine.Instantiate"/> reuses destroyed trees of this template (see
    /// <see cref="TemplatePool"/>); every component in the tree must be an <see cref="IReusableComponent"/>.
    /// </summary>
    public bool Pooled { get; set; }

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>Makes the tree, detached from the scene.</summary>
    public SceneObject Build()
    {
        var engine = Engine.Current;
        if (engine == null || engine.IsBuilding) return _build();
        return engine.BuildDetached(_build);
    }

    /// <summary>Instantiates into the current engine's scene.</summary>
    public SceneObject? Instantiate(Transform? parent = null) => Engine.Current?.Instantiate(this, parent);

    public override string ToString() => "Template " + Name;
}
