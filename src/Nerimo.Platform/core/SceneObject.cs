namespace Nerimo.Platform;

/// <summary>
/// A node of the scene: a transform, an active flag, a tag, a layer and components.
/// Objects made inside a template build are detached until the template is instantiated;
/// objects made at run time are in the scene at once.
/// </summary>
public class SceneObject
{
    internal readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal Engine? _engine;
    internal bool _destroyPending;
    internal bool _destroyed;
    internal bool _keptAcrossSceneLoads;
    internal Tween? _firstLinkedTween;
    // The pooled tree this object belongs to, when it was built by a pooled template.
    internal PooledTree? _pooledTree;
    // Slot in the engine's list for the current tag; -1 when not indexed.
    internal int _tagSlot = -1;

    public string Name;
    private string _tag = Untagged;

    public const string Untagged = "Untagged";

    /// <summary>A name to find the object by (<see cref="Engine.FindWithTag"/>); the engine keeps an index of tags.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            value ??= Untagged;
            if (string.Equals(_tag, value, StringComparison.Ordinal)) return;
            var old = _tag;
            _tag = value;
            _engine?.Retag(this, old, value);
        }
    }
    public int Layer;

    public Transform Transform { get; }

    public SceneObject(string name = "Object") : this(name, new Transform()) { }

    /// <summary>Makes an object with a special transform (for example a UI rectangle transform).</summary>
    public SceneObject(string name, Transform transform)
    {
        Name = name;
        Transform = transform;
        transform._owner = this;
        var engine = Engine.Current;
        if (engine == null) return;
        if (engine.IsBuilding) engine.RegisterBuilt(this);
        else engine.AttachRoot(this);
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its parents are active and the object is in the scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>False once the engine has destroyed the object.</summary>
    public bool IsAlive => !_destroyed;

    /// <summary>
    /// True when the object's top-level ancestor (or the object itself, at the top) is kept when
    /// scenes are loaded or unloaded; see <see cref="KeepAcrossSceneLoads"/>.
    /// </summary>
    public bool IsKeptAcrossSceneLoads => Transform.Root.SceneObject._keptAcrossSceneLoads;

    /// <summary>
    /// Keeps the object's whole top-level tree alive when a scene is unloaded, also by a Single load
    /// of another scene; it goes only when destroyed itself. Objects that outlive the scene that made
    /// them (managers reached through a singleton) use it.
    /// </summary>
    public void KeepAcrossSceneLoads() => Transform.Root.SceneObject._keptAcrossSceneLoads = true;

    /// <summary>True when destruction was asked for (it happens at the end of the frame).</summary>
    public bool IsDestroyPending => _destroyPending || _destroyed;

    /// <summary>True when the object is part of the running scene (not a detached template build).</summary>
    public bool InScene => _engine != null;

    /// <summary>The engine whose scene holds the object (null for a detached template build).</summary>
    public Engine? OwnerEngine => _engine;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || _destroyed) return;
        _activeSelf = active;
        _engine?.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Adds a made component; its creation and enable hooks run at once when the object is active.</summary>
    public T? AddComponent<T>(T component) where T : Component
    {
        if (component._sceneObject != null) throw new InvalidOperationException("Component already belongs to an object");
        component._sceneObject = this;
        _components.Add(component);
        _engine?.OnComponentAdded(component);
        return component;
    }

    /// <summary>First component of the type on this object (subclasses match), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].HasLife(ComponentLife.Destroyed)) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].HasLife(ComponentLife.Destroyed)) list.Add(t);
        return list;
    }

    /// <summary>First component of the type on this object or below, inactive objects included, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && InScene) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All components of the type in the subtree, in depth-first order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !(_activeSelf && (InScene ? _activeInHierarchy : true))) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].HasLife(ComponentLife.Destroyed)) list.Add(t);
        var children = Transform._children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of the type on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeSelf = true) where T : class
    {
        var t = includeSelf ? Transform : Transform.Parent;
        while (t != null)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
            t = t.Parent;
        }
        return null;
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public override string ToString() => Name;

    /// <summary>Back to a detached, never-attached object with the given built values (a pool hands it out again).</summary>
    internal void ResetForReuse(string name, string tag, int layer, bool activeSelf)
    {
        Name = name;
        _tag = tag;
        Layer = layer;
        _activeSelf = activeSelf;
        _activeInHierarchy = false;
        _engine = null;
        _destroyPending = false;
        _destroyed = false;
        _keptAcrossSceneLoads = false;
    }

    internal void LinkTween(Tween t)
    {
        t.PrevLinked = null;
        t.NextLinked = _firstLinkedTween;
        if (_firstLinkedTween != null) _firstLinkedTween.PrevLinked = t;
        _firstLinkedTween = t;
    }

    internal void UnlinkTween(Tween t)
    {
        if (t.PrevLinked != null) t.PrevLinked.NextLinked = t.NextLinked;
        else if (ReferenceEquals(_firstLinkedTween, t)) _firstLinkedTween = t.NextLinked;
        if (t.NextLinked != null) t.NextLinked.PrevLinked = t.PrevLinked;
        t.NextLinked = null;
        t.PrevLinked = null;
    }
}
