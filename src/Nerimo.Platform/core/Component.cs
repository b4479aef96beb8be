using System.Collections;

namespace Nerimo.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks: creation (<see cref="Awake"/>),
/// <see cref="OnEnable"/>, <see cref="Start"/> once before the first <see cref="Update"/>,
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/>.
/// </summary>
// Hooks are found, and copies made, by reflection over the concrete type: a trimmed build keeps those members of every component.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(
    System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods |
    System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicFields |
    System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicConstructors | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicConstructors)]
public abstract class Component
{
    // Set by AddComponent before any user code sees the component.
    internal SceneObject _sceneObject = null!;
    internal bool _enabled = true;
    // One life-cycle value, private to the engine: subclasses in other assemblies cannot shadow or touch it.
    private ComponentLife _life;
    internal readonly List<Routine> _routines = new(0);
    // Slots in the engine's component lists while registered, so leaving them costs the same in any scene.
    internal int _allSlot = -1, _updateSlot = -1;

    internal bool HasLife(ComponentLife flag) => (_life & flag) != 0;

    /// <summary>Back to a component that was never attached, with the given enabled flag (a pool hands it out again).</summary>
    internal void ResetLife(bool enabled)
    {
        _life = ComponentLife.None;
        _enabled = enabled;
        _routines.Clear();
    }

    internal void SetLife(ComponentLife flag, bool on)
    {
        if (on) _life |= flag;
        else _life &= ~flag;
    }

    public SceneObject SceneObject => _sceneObject;
    // A component not yet added reads null here; user code only meets added ones.
    public Transform Transform => _sceneObject?.Transform!;
    public string Name => _sceneObject?.Name!;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !HasLife(ComponentLife.Destroyed) && _sceneObject != null && !_sceneObject._destroyed;

    /// <summary>
    /// True when the component, its object or one of the object's parents is destroyed or due to be
    /// destroyed at the end of this frame.
    /// </summary>
    public bool IsDestroyPending
    {
        get
        {
            if (HasLife(ComponentLife.Destroyed) || HasLife(ComponentLife.DestroyPending) || _sceneObject == null) return true;
            for (var t = _sceneObject.Transform; t != null; t = t._parent)
            {
                if (t.SceneObject._destroyPending || t.SceneObject._destroyed) return true;
            }
            return false;
        }
    }

    /// <summary>True when the component is enabled and its object is active in the scene.</summary>
    public bool IsActiveAndEnabled => _enabled && _sceneObject != null && _sceneObject._activeInHierarchy && !HasLife(ComponentLife.Destroyed);

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _sceneObject?._engine?.OnComponentEnabledChanged(this);
        }
    }

    public T? GetComponent<T>() where T : class => _sceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class => _sceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeSelf = true) where T : class => _sceneObject.GetComponentInParent<T>(includeSelf);

    /// <summary>
    /// Starts a routine owned by this component. It runs at once up to its first wait; it ends
    /// without running on when the object is deactivated or destroyed (disabling the component alone
    /// does not stop it).
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine) =>
        RoutineEngine(routine) is { } engine ? engine.Routines.Start(this, routine) : null;

    // The engine that runs this component's routines, or null (logged) when it cannot start one now.
    private Engine? RoutineEngine(object? work)
    {
        var engine = _sceneObject?._engine;
        if (engine != null && work != null && _sceneObject!._activeInHierarchy && !HasLife(ComponentLife.Destroyed)) return engine;
        Log.Warning("StartRoutine: " + GetType().Name + " on " + (Name ?? "?") + " is not active; routine not started");
        return null;
    }

    /// <summary>
    /// Calls <paramref name="action"/> as a routine of this component after <paramref name="seconds"/>
    /// of game time (zero or less: the next frame), with the life of a routine: dropped when the
    /// object is deactivated or destroyed first. Unlike <see cref="StartRoutine"/> it gives no handle
    /// and allocates nothing. False when the component is not active.
    /// </summary>
    public bool CallAfter(float seconds, Action action) => StartCall(action, seconds, false);

    /// <summary>Like <see cref="CallAfter"/>, calling <paramref name="action"/> at the end of this frame, after drawing.</summary>
    public bool CallAtEndOfFrame(Action action) => StartCall(action, 0f, true);

    private bool StartCall(Action action, float seconds, bool atEndOfFrame)
    {
        if (RoutineEngine(action) is not { } engine) return false;
        engine.Routines.StartCall(this, action, seconds, atEndOfFrame);
        return true;
    }

    public void StopRoutine(Routine routine)
    {
        routine?.Stop();
    }

    public void StopAllRoutines()
    {
        for (int i = 0; i < _routines.Count; i++) _routines[i].Stop();
        _routines.Clear();
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void InvokeAwake() { try { Awake(); } catch (Exception e) { Fail("creation", e); } }
    internal void InvokeEnable() { try { OnEnable(); } catch (Exception e) { Fail("enable", e); } }
    internal void InvokeStart() { try { Start(); } catch (Exception e) { Fail("start", e); } }
    internal void InvokeUpdate() { try { Update(); } catch (Exception e) { Fail("frame", e); } }
    internal void InvokeDisable() { try { OnDisable(); } catch (Exception e) { Fail("disable", e); } }
    internal void InvokeDestroy() { try { OnDestroy(); } catch (Exception e) { Fail("destroy", e); } }

    private void Fail(string hook, Exception e) =>
        Log.Error(GetType().Name + " on " + (Name ?? "?") + ": " + hook + " hook failed: " + e);

    public override string ToString() => GetType().Name + " (" + Name + ")";
}
