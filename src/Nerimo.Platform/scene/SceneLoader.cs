using System.Runtime.CompilerServices;

namespace Nerimo.Platform;

/// <summary>
/// Loads and unloads named scenes (see <see cref="SceneBuilders"/>) of one engine. Requests answer
/// later: the work runs on the main thread when the next frame drains its queue, and the
/// notifications are raised then.
/// </summary>
public sealed class SceneLoader
{
    private static readonly ConditionalWeakTable<Engine, SceneLoader> _loaders = new();

    private readonly Engine _engine;
    private readonly List<Scene> _scenes = new();

    private SceneLoader(Engine engine) => _engine = engine;

    /// <summary>The loader of an engine, made on first use.</summary>
    public static SceneLoader? Of(Engine? engine) => engine == null ? null : _loaders.GetValue(engine, e => new SceneLoader(e));

    /// <summary>The loader of <see cref="Engine.Current"/>, or null without an engine.</summary>
    public static SceneLoader? Current => Of(Engine.Current);

    /// <summary>Raised after a scene's objects are in the engine, with the mode it was loaded in.</summary>
    public event Action<Scene, LoadSceneMode>? OnSceneLoaded;

    /// <summary>Raised after a scene's objects were handed to the engine for destruction.</summary>
    public event Action<Scene>? OnSceneUnloaded;

    /// <summary>Raised with the name when a requested load cannot be carried out (unknown name, failing builder).</summary>
    public event Action<string>? OnSceneLoadFailed;

    /// <summary>The scene made active last, or null.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Scenes known now (loading or loaded), in request order.</summary>
    public IReadOnlyList<Scene> Scenes => _scenes;

    /// <summary>The known scene of the name (loading or loaded), or null.</summary>
    public Scene? GetSceneByName(string name)
    {
        for (int i = 0; i < _scenes.Count; i++)
            if (string.Equals(_scenes[i].Name, name, StringComparison.Ordinal)) return _scenes[i];
        return null;
    }

    /// <summary>Makes a known scene the active one; false with a warning otherwise.</summary>
    public bool SetActiveScene(string name)
    {
        var scene = GetSceneByName(name);
        if (scene == null || !scene.IsLoaded)
        {
            Log.Warning("SceneLoader: cannot make scene " + (name ?? "null") + " active: it is not loaded");
            return false;
        }
        ActiveScene = scene;
        return true;
    }

    /// <summary>Asks for a load; the scene is built on the main thread in the next frame.</summary>
    public Scene? LoadSceneAsync(string? name, LoadSceneMode mode)
    {
        if (name == null || !SceneBuilders.Has(name))
        {
            Log.Error("SceneLoader: scene " + (name ?? "null") + " is not registered");
            _engine.MainThread.Post(() => OnSceneLoadFailed?.Invoke(name ?? "null"));
            return null;
        }
        var scene = new Scene(name);
        _scenes.Add(scene);
        _engine.MainThread.Post(() => Load(scene, mode));
        return scene;
    }

    /// <summary>Asks for an unload of a known scene; false when there is none of the name.</summary>
    public bool UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene == null) return false;
        _engine.MainThread.Post(() => Unload(scene));
        return true;
    }

    private void Load(Scene scene, LoadSceneMode mode)
    {
        if (!scene.IsValid) return;
        if (mode == LoadSceneMode.Single)
        {
            // Copy: unloading edits the list.
            var others = _scenes.ToArray();
            foreach (var other in others)
                if (other != scene && other.IsLoaded) Unload(other);
        }

        var build = SceneBuilders.Get(scene.Name);
        var before = new HashSet<Transform>(_engine.Roots);
        try
        {
            if (build == null) throw new InvalidOperationException("the scene was unregistered");
            _engine.LoadScene(build);
        }
        catch (Exception e)
        {
            Log.Error("SceneLoader: building scene " + scene.Name + " failed: " + e.Message);
            scene.IsValid = false;
            _scenes.Remove(scene);
            OnSceneLoadFailed?.Invoke(scene.Name);
            return;
        }
        // Objects that asked to outlive scene loads while being built belong to no scene.
        foreach (var root in _engine.Roots)
            if (!before.Contains(root) && !root.SceneObject._keptAcrossSceneLoads) scene._roots.Add(root.SceneObject);
        scene.IsLoaded = true;
        if (mode == LoadSceneMode.Single || ActiveScene == null) ActiveScene = scene;
        OnSceneLoaded?.Invoke(scene, mode);
    }

    private void Unload(Scene scene)
    {
        if (!scene.IsValid) return;
        foreach (var root in scene._roots)
            if (!root.IsKeptAcrossSceneLoads) Engine.Destroy(root);
        scene._roots.Clear();
        scene.IsLoaded = false;
        scene.IsValid = false;
        _scenes.Remove(scene);
        if (ActiveScene == scene) ActiveScene = _scenes.Count > 0 ? _scenes[^1] : null;
        OnSceneUnloaded?.Invoke(scene);
    }
}
