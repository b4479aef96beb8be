using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>
/// Scene loading and unloading as promises, and the engine's scene notifications as events. At
/// most one load and one unload is pending per scene name: repeated requests share the promise,
/// contradicting ones are refused.
/// </summary>
public class SceneHelper : Component
{
    /// <summary>The instance; the last one created wins.</summary>
    public static SceneHelper? Singleton;

    /// <summary>Fired with the name whenever the engine reports a scene loaded.</summary>
    public EventAction<string> OnSceneLoaded = new();

    /// <summary>Fired with the name whenever the engine reports a scene unloaded.</summary>
    public EventAction<string> OnSceneUnloaded = new();

    private readonly Dictionary<string, SceneLoadData> _sceneLoadedPromises = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PromiseAction> _sceneUnloadedPromises = new(StringComparer.Ordinal);
    private SceneLoader? _loader;

    protected override void Awake() => Singleton = this;

    protected override void Start() => Subscribe();

    protected override void OnDestroy()
    {
        if (_loader != null)
        {
            _loader.OnSceneLoaded -= HandleSceneLoaded;
            _loader.OnSceneUnloaded -= HandleSceneUnloaded;
            _loader.OnSceneLoadFailed -= HandleSceneLoadFailed;
            _loader = null;
        }
        if (Singleton == this) Singleton = null;
    }

    // Also called by the requests: an answer may arrive before this component's start.
    private SceneLoader? Subscribe()
    {
        if (_loader != null) return _loader;
        _loader = SceneLoader.Current;
        if (_loader == null) return null;
        _loader.OnSceneLoaded += HandleSceneLoaded;
        _loader.OnSceneUnloaded += HandleSceneUnloaded;
        _loader.OnSceneLoadFailed += HandleSceneLoadFailed;
        return _loader;
    }

    /// <summary>Loads a scene; see the class notes for shared and refused requests.</summary>
    public PromiseAction LoadScene(string name, LoadSceneMode mode, bool setActive)
    {
        var loader = Subscribe();
        if (name == null || loader == null)
        {
            Log.Error("SceneHelper: cannot load " + (name == null ? "a scene without a name" : name + " without an engine"));
            return PromiseAction.Rejected();
        }
        if (_sceneUnloadedPromises.ContainsKey(name)) return PromiseAction.Rejected();
        if (_sceneLoadedPromises.TryGetValue(name, out var pending)) return pending.Promise;

        var scene = loader.GetSceneByName(name);
        if (scene != null && scene.IsLoaded)
        {
            if (setActive) loader.SetActiveScene(name);
            return PromiseAction.Resolved();
        }

        var promise = new PromiseAction();
        _sceneLoadedPromises[name] = new SceneLoadData { Name = name, Promise = promise, SetActive = setActive };
        loader.LoadSceneAsync(name, mode);
        return promise;
    }

    public PromiseAction LoadScene(string name, LoadSceneMode mode) => LoadScene(name, mode, false);

    /// <summary>Loads each scene in order; resolves when all are loaded.</summary>
    public PromiseAction LoadScenes(IEnumerable<string> names, LoadSceneMode mode)
    {
        if (names == null)
        {
            Log.Error("SceneHelper: no scene names given");
            return PromiseAction.Rejected();
        }
        var promises = new List<PromiseAction>();
        foreach (var name in names) promises.Add(LoadScene(name, mode, false));
        return PromiseAction.All(promises);
    }

    /// <summary>Unloads a loaded scene; resolves at once when there is nothing to unload.</summary>
    public PromiseAction UnloadScene(string name)
    {
        var loader = Subscribe();
        if (name == null || loader == null)
        {
            Log.Error("SceneHelper: cannot unload " + (name == null ? "a scene without a name" : name + " without an engine"));
            return PromiseAction.Rejected();
        }
        if (_sceneLoadedPromises.ContainsKey(name)) return PromiseAction.Rejected();
        if (_sceneUnloadedPromises.TryGetValue(name, out var pending)) return pending;

        var scene = loader.GetSceneByName(name);
        if (scene == null || !scene.IsLoaded) return PromiseAction.Resolved();

        var promise = new PromiseAction();
        _sceneUnloadedPromises[name] = promise;
        loader.UnloadSceneAsync(name);
        return promise;
    }

    /// <summary>Unloads each scene in order; resolves when all are unloaded.</summary>
    public PromiseAction UnloadScenes(IEnumerable<string> names)
    {
        if (names == null)
        {
            Log.Error("SceneHelper: no scene names given");
            return PromiseAction.Rejected();
        }
        var promises = new List<PromiseAction>();
        foreach (var name in names) promises.Add(UnloadScene(name));
        return PromiseAction.All(promises);
    }

    /// <summary>Unloads, then loads the scene again; rejected when either step is refused.</summary>
    public PromiseAction ReloadScene(string name, LoadSceneMode mode) =>
        new((resolve, reject) =>
            UnloadScene(name)
                .Then(() => LoadScene(name, mode, false).Then(resolve).Catch(reject))
                .Catch(reject));

    /// <summary>True while the engine knows a scene of the name (loading or loaded).</summary>
    public bool IsSceneLoaded(string name) => name != null && Subscribe()?.GetSceneByName(name) != null;

    /// <summary>Makes the scene of the name the active scene.</summary>
    public void SetActiveScene(string name) => Subscribe()?.SetActiveScene(name);

    private void HandleSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        OnSceneLoaded.Fire(scene.Name);
        if (!_sceneLoadedPromises.Remove(scene.Name, out var data)) return;
        if (data.SetActive) _loader?.SetActiveScene(scene.Name);
        data.Promise.Resolve();
    }

    private void HandleSceneUnloaded(Scene scene)
    {
        OnSceneUnloaded.Fire(scene.Name);
        if (_sceneUnloadedPromises.Remove(scene.Name, out var promise)) promise.Resolve();
    }

    // A load the engine cannot carry out would otherwise block the name for good.
    private void HandleSceneLoadFailed(string name)
    {
        if (name == null || !_sceneLoadedPromises.Remove(name, out var data)) return;
        Log.Warning("SceneHelper: scene " + name + " could not be loaded");
        data.Promise.Reject();
    }
}
