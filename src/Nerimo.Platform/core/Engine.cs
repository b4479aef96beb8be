namespace Nerimo.Platform;

/// <summary>
/// The host engine: owns the scene, the frame loop and the subsystems. One engine is current at a time
/// (<see cref="Current"/>); the static facades (<see cref="GameTime"/>, <see cref="Input"/>,
/// <see cref="Physics"/>, <see cref="StoredSettings"/>) read from it.
/// </summary>
/// <remarks>
/// One frame, in this order:
///  1. measure the frame's duration; sample the input edges of this frame;
///  2. drain the main-thread queue;
///  3. physics systems (trigger volumes);
///  4. UI pointer dispatch;
///  5. start hooks of components that have not started (in registration order);
///  6. per-frame hooks of enabled components on active objects (registration order:
///     hierarchy order of the scene as built, then creation order);
///  7. resume routines whose wait is over (never one that began waiting in this frame);
///  8. tweens and audio fades on game time;
///  9. carry out destructions asked for so far;
/// 10. draw;
/// 11. end of frame: end-of-frame waits, destructions asked for there, settings flush.
/// </remarks>
public sealed class Engine
{
    [ThreadStatic] private static Engine? _threadCurrent;
    private static Engine? _current;

    private volatile bool _shutDown;

    /// <summary>The running engine. A thread's own engine wins, unless it has been shut down since.</summary>
    public static Engine? Current
    {
        get
        {
            var own = _threadCurrent;
            return own != null && !own._shutDown ? own : _current;
        }
        set { _current = value; _threadCurrent = value; }
    }

    private readonly List<Transform> _roots = new();
    // Registration order; a destroyed component leaves a null in its slot until the list is compacted.
    private readonly List<Component?> _all = new();
    private readonly List<Component?> _updatables = new();
    private int _allHoles, _updateHoles;
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<IFrameSystem> _systems = new();
    private readonly List<Component> _activationScratch = new();
    // Lists for activation passes; hooks can start another pass inside one, so each pass rents its own.
    private readonly Stack<List<Component>> _scratchLists = new();
    private readonly List<SceneObject> _oneRoot = new(1);
    private readonly Dictionary<Template, TemplatePool> _pools = new(ReferenceEqualityComparer.Instance);
    // Pooled trees destroyed in this pass; free again once the component lists are compacted.
    private readonly List<PooledTree> _returning = new();
    private int _pooledTrees, _pooledComponents, _pooledColliders;
    private int _buildDepth;
    private bool _deadAwaitingStart;

    internal RoutineScheduler Routines { get; }
    internal List<Transform> RootList => _roots;

    public MainThreadQueue MainThread { get; } = new();
    public InputState Input { get; } = new();
    public PhysicsWorld Physics { get; }
    public SettingsStore Settings { get; set; }
    public IRenderer? Renderer { get; set; }

    public float DeltaTime { get; private set; }
    public double Time { get; private set; }
    public int FrameCount { get; private set; }
    public FramePhase Phase { get; private set; } = FramePhase.EndOfFrame;

    /// <summary>Screen size in pixels (the window, or the headless host's virtual screen).</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Raised when an object is destroyed, after its hooks (tweens die with it).</summary>
    public event Action<SceneObject>? ObjectDestroyed;

    public Engine(SettingsStore? settings = null)
    {
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld();
        Settings = settings ?? new SettingsStore(null);
        Current = this;
    }

    /// <summary>True while a template or scene is being built: new objects stay detached.</summary>
    public bool IsBuilding => _buildDepth > 0;

    /// <summary>
    /// Bumped whenever something a UI ray cast reads may have changed: the tree (see
    /// <see cref="UiTreeVersion"/>) or the placement of a rectangle that has raycast targets in it.
    /// Placement of plain transforms does not bump it: the UI cast never reads it.
    /// </summary>
    internal int UiVersion;

    /// <summary>
    /// Bumped when objects enter, leave, move in, wake or sleep in the tree; components are added,
    /// enabled, disabled or destroyed; and, through the UI types, raycast flags, canvas order and hit
    /// shapes change. Rectangles keep what they know of their raycast targets until it moves on.
    /// </summary>
    internal int UiTreeVersion;

    internal void TouchUi()
    {
        UiVersion++;
        UiTreeVersion++;
    }

    public int ComponentCount => _all.Count - _allHoles;
    public int RoutineCount => Routines.Count;
    public IReadOnlyList<Transform> Roots => _roots;

    public void AddSystem(IFrameSystem system)
    {
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    public void RemoveSystem(IFrameSystem system) => _systems.Remove(system);

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        for (int i = 0; i < _systems.Count; i++) if (_systems[i] is T t) return t;
        return null;
    }

    // ---------------------------------------------------------------- building

    /// <summary>
    /// Builds a scene: objects made inside <paramref name="build"/> are attached together afterwards,
    /// so every creation hook runs, then every enable hook; the starts come in the first frame.
    /// </summary>
    public void LoadScene(Action build)
    {
        TouchUi();
        var made = new List<SceneObject>();
        _buildDepth++;
        try { BuildCollector = made; build(); }
        finally { _buildDepth--; BuildCollector = null; }
        AttachMany(made);
    }

    /// <summary>Top-level objects made during the current build, in creation order.</summary>
    internal List<SceneObject>? BuildCollector;

    /// <summary>Runs a builder with new objects kept detached, and returns what it made.</summary>
    public SceneObject BuildDetached(Func<SceneObject> builder)
    {
        var outer = BuildCollector;
        _buildDepth++;
        try { BuildCollector = null; return builder(); }
        finally { _buildDepth--; BuildCollector = outer; }
    }

    // Objects by tag, so a lookup costs the same however big the scene is.
    private readonly Dictionary<string, List<SceneObject>> _tagged = new(StringComparer.Ordinal);

    internal void Retag(SceneObject obj, string oldTag, string newTag)
    {
        if (obj._destroyed) return;
        Untag(obj, oldTag);
        IndexTag(obj, newTag);
    }

    // Each tagged object knows its slot in its tag's list; lookups never depend on the list's order,
    // so removal swaps the last one in.
    private void IndexTag(SceneObject obj, string tag)
    {
        if (tag == SceneObject.Untagged) return;
        if (!_tagged.TryGetValue(tag, out var list)) _tagged[tag] = list = new List<SceneObject>(1);
        obj._tagSlot = list.Count;
        list.Add(obj);
    }

    private void Untag(SceneObject obj, string tag)
    {
        int i = obj._tagSlot;
        obj._tagSlot = -1;
        if (tag == SceneObject.Untagged || i < 0 || !_tagged.TryGetValue(tag, out var list)) return;
        if (i >= list.Count || !ReferenceEquals(list[i], obj)) { list.Remove(obj); return; }
        int last = list.Count - 1;
        var moved = list[last];
        list[i] = moved;
        moved._tagSlot = i;
        list.RemoveAt(last);
    }

    internal void AttachRoot(SceneObject obj)
    {
        // Called from the SceneObject constructor at run time.
        obj._engine = this;
        IndexTag(obj, obj.Tag);
        _roots.Add(obj.Transform);
        TouchUi();
        obj._activeInHierarchy = obj.ActiveSelf;
    }

    internal void RegisterBuilt(SceneObject obj) => BuildCollector?.Add(obj);

    internal void DetachRoot(Transform t)
    {
        _roots.Remove(t);
        TouchUi();
    }

    internal void AttachRootExisting(Transform t)
    {
        if (!_roots.Contains(t)) _roots.Add(t);
        TouchUi();
        RefreshActivation(t.SceneObject);
    }

    internal int RootIndex(Transform t) => _roots.IndexOf(t);

    /// <summary>Attaches several detached roots at once: all creation hooks first, then all enables.</summary>
    internal void AttachMany(List<SceneObject> roots)
    {
        var toWake = RentScratch();
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root._engine != null || root.Transform.Parent != null) continue;
            _roots.Add(root.Transform);
            Register(root, toWake);
        }
        RunActivation(toWake);
        ReturnScratch(toWake);
    }

    /// <summary>Attaches a detached subtree that was just parented under a scene object.</summary>
    internal void AttachSubtree(SceneObject root)
    {
        var toWake = RentScratch();
        Register(root, toWake);
        RunActivation(toWake);
        ReturnScratch(toWake);
    }

    private void AttachOne(SceneObject root)
    {
        // A creation hook may instantiate again, so the shared one-item list is used only when free.
        var list = _oneRoot.Count == 0 ? _oneRoot : new List<SceneObject>(1);
        list.Add(root);
        try { AttachMany(list); }
        finally { list.Clear(); }
    }

    private List<Component> RentScratch() => _scratchLists.Count > 0 ? _scratchLists.Pop() : new List<Component>();

    private void ReturnScratch(List<Component> list)
    {
        list.Clear();
        _scratchLists.Push(list);
    }

    private void Register(SceneObject obj, List<Component> toWake)
    {
        TouchUi();
        obj._engine = this;
        IndexTag(obj, obj.Tag);
        var parent = obj.Transform.Parent;
        obj._activeInHierarchy = obj.ActiveSelf && (parent == null || parent.SceneObject._activeInHierarchy);
        for (int i = 0; i < obj._components.Count; i++)
        {
            var c = obj._components[i];
            RegisterComponent(c);
            if (obj._activeInHierarchy) toWake.Add(c);
        }
        var children = obj.Transform._children;
        for (int i = 0; i < children.Count; i++) Register(children[i].SceneObject, toWake);
    }

    private void RegisterComponent(Component c)
    {
        if (c.HasLife(ComponentLife.Registered)) return;
        c.SetLife(ComponentLife.Registered, true);
        c._allSlot = _all.Count;
        _all.Add(c);
        if (HookTable.HasUpdate(c.GetType()))
        {
            c._updateSlot = _updatables.Count;
            _updatables.Add(c);
        }
    }

    // The component's slots empty at once; the lists close their gaps once enough have gathered.
    private void Unregister(Component c)
    {
        if (c._allSlot >= 0)
        {
            _all[c._allSlot] = null;
            c._allSlot = -1;
            _allHoles++;
        }
        if (c._updateSlot >= 0)
        {
            _updatables[c._updateSlot] = null;
            c._updateSlot = -1;
            _updateHoles++;
        }
        if (c.HasLife(ComponentLife.Awoken) && !c.HasLife(ComponentLife.Started)) _deadAwaitingStart = true;
    }

    private void RunActivation(List<Component> comps)
    {
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.HasLife(ComponentLife.Awoken) && !c.HasLife(ComponentLife.Destroyed) && c._sceneObject._activeInHierarchy)
            {
                c.SetLife(ComponentLife.Awoken, true);
                _pendingStart.Add(c);
                c.InvokeAwake();
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.HasLife(ComponentLife.Awoken) && !c.HasLife(ComponentLife.EnableCalled) && c._enabled && !c.HasLife(ComponentLife.Destroyed) && c._sceneObject._activeInHierarchy)
            {
                c.SetLife(ComponentLife.EnableCalled, true);
                c.InvokeEnable();
            }
        }
    }

    internal void OnComponentAdded(Component c)
    {
        TouchUi();
        RegisterComponent(c);
        if (c._sceneObject._activeInHierarchy)
        {
            _activationScratch.Clear();
            _activationScratch.Add(c);
            RunActivation(_activationScratch);
            _activationScratch.Clear();
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        TouchUi();
        if (!c.HasLife(ComponentLife.Awoken) || c.HasLife(ComponentLife.Destroyed) || !c._sceneObject._activeInHierarchy) return;
        if (c._enabled && !c.HasLife(ComponentLife.EnableCalled)) { c.SetLife(ComponentLife.EnableCalled, true); c.InvokeEnable(); }
        else if (!c._enabled && c.HasLife(ComponentLife.EnableCalled)) { c.SetLife(ComponentLife.EnableCalled, false); c.InvokeDisable(); }
    }

    /// <summary>Recomputes the active-in-hierarchy flags below an object and runs the hooks for what changed.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        if (obj._engine == null) return;
        TouchUi();
        var woke = RentScratch();
        var slept = RentScratch();
        Reflag(obj, woke, slept);
        for (int i = 0; i < slept.Count; i++)
        {
            var c = slept[i];
            if (c.HasLife(ComponentLife.EnableCalled)) { c.SetLife(ComponentLife.EnableCalled, false); c.InvokeDisable(); }
        }
        for (int i = 0; i < slept.Count; i++) slept[i].StopAllRoutines();
        RunActivation(woke);
        ReturnScratch(woke);
        ReturnScratch(slept);
    }

    private void Reflag(SceneObject obj, List<Component> woke, List<Component> slept)
    {
        var parent = obj.Transform.Parent;
        bool now = obj.ActiveSelf && (parent == null || parent.SceneObject._activeInHierarchy) && !obj._destroyed;
        if (now != obj._activeInHierarchy)
        {
            obj._activeInHierarchy = now;
            var list = now ? woke : slept;
            for (int i = 0; i < obj._components.Count; i++) list.Add(obj._components[i]);
        }
        var children = obj.Transform._children;
        for (int i = 0; i < children.Count; i++) Reflag(children[i].SceneObject, woke, slept);
    }

    // ---------------------------------------------------------------- templates

    /// <summary>Makes a fresh object tree from a template and puts it in the scene under <paramref name="parent"/>.</summary>
    public SceneObject? Instantiate(Template template, Transform? parent = null)
    {
        var root = template.Pooled ? PoolOf(template).Take() : BuildDetached(template.Build);
        if (root == null) return null;
        if (parent != null) root.Transform.SetParent(parent, false);
        else AttachOne(root);
        return root;
    }

    /// <summary>Trees built so far by all pools of this engine.</summary>
    public int PooledTreeCount => _pooledTrees;

    // Every pooled tree may be out at once, and all may be destroyed and come back in one frame (a
    // match's end clears them): the lists that this fills get their room while trees are built, which
    // allocates anyway, so a busier moment than any before does not grow them.
    internal void OnPooledTreeBuilt(PooledTree tree)
    {
        _pooledTrees++;
        _pooledComponents += tree.ComponentCount;
        _pooledColliders += tree.ColliderCount;
        _returning.EnsureCapacity(_pooledTrees);
        _destroyObjects.EnsureCapacity(_pooledTrees);
        _leavers.EnsureCapacity(_pooledTrees);
        // Gaps left by destroyed components stay until a quarter of a list is gaps, so leave room for them.
        _all.EnsureCapacity(_all.Count + _pooledComponents + (_all.Count + _pooledComponents) / 3 + GapsBeforeCompaction);
        _updatables.EnsureCapacity(_updatables.Count + _pooledComponents + (_updatables.Count + _pooledComponents) / 3 + GapsBeforeCompaction);
        Physics.EnsureCapacity(Physics.ColliderCount + _pooledColliders);
        // A few trees may start in one frame.
        _pendingStart.EnsureCapacity(4 * tree.ComponentCount);
    }

    /// <summary>The pool of a template in this engine (made on first use; used only while the template is pooled).</summary>
    public TemplatePool PoolOf(Template template)
    {
        if (!_pools.TryGetValue(template, out var pool)) _pools[template] = pool = new TemplatePool(this, template);
        return pool;
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys an object and its subtree at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj._destroyed || obj._destroyPending) return;
        obj._destroyPending = true;
        var engine = obj._engine;
        if (engine == null) { obj._destroyed = true; return; }
        engine.TouchUi();
        engine._destroyObjects.Add(obj);
    }

    /// <summary>Destroys one component (not its object) at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.HasLife(ComponentLife.Destroyed) || c.HasLife(ComponentLife.DestroyPending)) return;
        c.SetLife(ComponentLife.DestroyPending, true);
        var engine = c._sceneObject?._engine;
        if (engine == null) { c.SetLife(ComponentLife.Destroyed, true); return; }
        engine.TouchUi();
        engine._destroyComponents.Add(c);
    }

    internal void ProcessDestroyQueue()
    {
        for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++)
        {
            var obj = _destroyObjects[i];
            if (obj._destroyed) continue;
            DestroyTree(obj);
            // Keep the parent link so late readers see where it was, but the tree is gone.
            LeaveSiblings(obj.Transform);
        }
        _destroyObjects.Clear();
        DropLeavers();
        CloseGaps();
        for (int i = 0; i < _returning.Count; i++) _returning[i].Pool.Return(_returning[i]);
        _returning.Clear();
    }

    // Destroyed tops leave their sibling list, in order. The last sibling leaves at once. The others are
    // marked and leave when the queue is done: a list with a few leavers loses each by a search that
    // only compares references and one block move; a list with more makes one ordered pass, so a pass
    // that destroys N siblings never costs N squared.
    private const int FewLeavers = 4;
    private readonly List<(Transform Leaver, Transform? Parent)> _leavers = new();
    private int _rootLeavers;

    private void LeaveSiblings(Transform t)
    {
        var parent = t._parent;
        var list = parent != null ? parent._children : _roots;
        int last = list.Count - 1;
        if (last >= 0 && ReferenceEquals(list[last], t)) { list.RemoveAt(last); return; }
        t._leaving = true;
        _leavers.Add((t, parent));
        if (parent == null) _rootLeavers++;
        else parent._leaverCount++;
    }

    private void DropLeavers()
    {
        if (_leavers.Count == 0) return;
        for (int i = 0; i < _leavers.Count; i++)
        {
            var (t, parent) = _leavers[i];
            // Already gone: moved elsewhere by a hook, or dropped with the rest of its list.
            if (!t._leaving || t._parent != parent) continue;
            var list = parent != null ? parent._children : _roots;
            int leavers = parent != null ? parent._leaverCount : _rootLeavers;
            if (leavers <= FewLeavers) LeaveOne(list, t);
            else DropAllLeavers(list);
        }
        for (int i = 0; i < _leavers.Count; i++)
        {
            var parent = _leavers[i].Parent;
            if (parent != null) parent._leaverCount = 0;
        }
        _rootLeavers = 0;
        _leavers.Clear();
    }

    // Searched from both ends: objects that leave oldest first or newest first are found at once.
    private static void LeaveOne(List<Transform> list, Transform t)
    {
        t._leaving = false;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int lo = 0, hi = span.Length - 1; lo <= hi; lo++, hi--)
        {
            if (ReferenceEquals(span[hi], t)) { list.RemoveAt(hi); return; }
            if (ReferenceEquals(span[lo], t)) { list.RemoveAt(lo); return; }
        }
    }

    private static void DropAllLeavers(List<Transform> list)
    {
        int w = 0;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            if (t._leaving) { t._leaving = false; continue; }
            list[w++] = t;
        }
        if (w < n) list.RemoveRange(w, n - w);
    }

    private void DestroyTree(SceneObject obj)
    {
        // A child destroyed earlier in this pass stays in its parent's list until the leavers are dropped.
        if (obj._destroyed) return;
        var children = obj.Transform._children;
        for (int i = 0; i < obj._components.Count; i++)
        {
            var c = obj._components[i];
            if (c.HasLife(ComponentLife.EnableCalled)) { c.SetLife(ComponentLife.EnableCalled, false); c.InvokeDisable(); }
        }
        for (int i = 0; i < obj._components.Count; i++)
        {
            var c = obj._components[i];
            if (c.HasLife(ComponentLife.Destroyed)) continue;
            if (c.HasLife(ComponentLife.Awoken)) c.InvokeDestroy();
            c.StopAllRoutines();
            c.SetLife(ComponentLife.Destroyed, true);
            Unregister(c);
        }
        obj._destroyed = true;
        obj._destroyPending = true;
        obj._activeInHierarchy = false;
        TouchUi();
        Untag(obj, obj.Tag);
        if (obj._pooledTree != null && obj._pooledTree.NodeDestroyed()) _returning.Add(obj._pooledTree);
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].SceneObject);
        try { ObjectDestroyed?.Invoke(obj); }
        catch (Exception e) { Log.Error("Engine: destroy listener failed: " + e); }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.HasLife(ComponentLife.Destroyed)) return;
        if (c.HasLife(ComponentLife.EnableCalled)) { c.SetLife(ComponentLife.EnableCalled, false); c.InvokeDisable(); }
        if (c.HasLife(ComponentLife.Awoken)) c.InvokeDestroy();
        c.StopAllRoutines();
        c.SetLife(ComponentLife.Destroyed, true);
        c._sceneObject._components.Remove(c);
        TouchUi();
        Unregister(c);
    }

    private const int GapsBeforeCompaction = 32;
    private static readonly Predicate<Component> IsDead = c => c.HasLife(ComponentLife.Destroyed);

    // Closing the gaps costs the list's length, once per quarter of it destroyed: a constant per destroy.
    private void CloseGaps()
    {
        if (_allHoles >= GapsBeforeCompaction && 4 * _allHoles >= _all.Count)
        {
            CloseGaps(_all, useUpdateSlot: false);
            _allHoles = 0;
        }
        if (_updateHoles >= GapsBeforeCompaction && 4 * _updateHoles >= _updatables.Count)
        {
            CloseGaps(_updatables, useUpdateSlot: true);
            _updateHoles = 0;
        }
        // The start list holds only components that have not started yet; it is short, and walked each frame anyway.
        if (_deadAwaitingStart)
        {
            _pendingStart.RemoveAll(IsDead);
            _deadAwaitingStart = false;
        }
    }

    private static void CloseGaps(List<Component?> list, bool useUpdateSlot)
    {
        int w = 0;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null) continue;
            if (w != i)
            {
                list[w] = c;
                if (useUpdateSlot) c._updateSlot = w;
                else c._allSlot = w;
            }
            w++;
        }
        list.RemoveRange(w, n - w);
    }

    // ---------------------------------------------------------------- lookups

    /// <summary>All components of the type on active objects, in registration order.</summary>
    public static List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) as <see cref="FindObjectsOfType{T}()"/> would, so a caller that keeps the list allocates nothing.</summary>
    public static void FindObjectsOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        var e = Current;
        if (e == null) return;
        for (int i = 0; i < e._all.Count; i++)
        {
            var c = e._all[i];
            if (c is T t && !c.HasLife(ComponentLife.Destroyed) && !c.HasLife(ComponentLife.DestroyPending) && c._sceneObject._activeInHierarchy && !c._sceneObject._destroyPending)
                results.Add(t);
        }
    }

    public static T? FindObjectOfType<T>() where T : class
    {
        var e = Current;
        if (e == null) return null;
        for (int i = 0; i < e._all.Count; i++)
        {
            var c = e._all[i];
            if (c is T t && !c.HasLife(ComponentLife.Destroyed) && !c.HasLife(ComponentLife.DestroyPending) && c._sceneObject._activeInHierarchy && !c._sceneObject._destroyPending)
                return t;
        }
        return null;
    }

    /// <summary>The first active object with the tag, depth first from the roots, or null.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        var e = Current;
        if (e == null) return null;
        if (!e._tagged.TryGetValue(tag, out var tagged)) return null;
        SceneObject? only = null;
        int eligible = 0;
        for (int i = 0; i < tagged.Count; i++)
        {
            var o = tagged[i];
            if (!IsFindable(o)) continue;
            only = o;
            eligible++;
        }
        // One candidate is the answer; with several, the first in tree order wins, as it always has.
        if (eligible <= 1) return only;
        for (int i = 0; i < e._roots.Count; i++)
        {
            var found = FindTag(e._roots[i], tag);
            if (found != null) return found;
        }
        return null;
    }

    // What the tree walk would reach: active, and neither it nor a parent waits to be destroyed.
    private static bool IsFindable(SceneObject o)
    {
        if (!o._activeInHierarchy) return false;
        for (var t = o.Transform; t != null; t = t._parent)
            if (t.SceneObject._destroyPending) return false;
        return true;
    }

    private static SceneObject? FindTag(Transform t, string tag)
    {
        var o = t.SceneObject;
        if (!o._activeInHierarchy || o._destroyPending) return null;
        if (o.CompareTag(tag)) return o;
        for (int i = 0; i < t._children.Count; i++)
        {
            var f = FindTag(t._children[i], tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Number of live scene objects (for leak checks).</summary>
    public int CountObjects()
    {
        int n = 0;
        for (int i = 0; i < _roots.Count; i++) n += CountTree(_roots[i]);
        return n;
    }

    private static int CountTree(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t._children.Count; i++) n += CountTree(t._children[i]);
        return n;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void RunFrame(float deltaTime)
    {
        Current = this;
        Phase = FramePhase.Input;
        FrameCount++;
        DeltaTime = deltaTime;
        Time += deltaTime;
        Input.BeginFrame();

        Phase = FramePhase.MainThreadQueue;
        MainThread.Drain();

        RunSystems(FramePhase.Physics, deltaTime);
        RunSystems(FramePhase.PointerDispatch, deltaTime);

        Phase = FramePhase.Start;
        RunStarts();

        Phase = FramePhase.Update;
        int n = _updatables.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _updatables[i];
            if (c != null && c.HasLife(ComponentLife.Started) && c._enabled && !c.HasLife(ComponentLife.Destroyed) && c._sceneObject._activeInHierarchy) c.InvokeUpdate();
        }

        Phase = FramePhase.Routines;
        Routines.StepWaits();

        RunSystems(FramePhase.Tweens, deltaTime);

        Phase = FramePhase.Destroy;
        ProcessDestroyQueue();

        Phase = FramePhase.Draw;
        RunSystems(FramePhase.Draw, deltaTime);
        if (Renderer != null)
        {
            try { Renderer.Render(this); }
            catch (Exception e) { Log.Error("Renderer failed: " + e); }
        }

        Phase = FramePhase.EndOfFrame;
        Routines.StepEndOfFrame();
        RunSystems(FramePhase.EndOfFrame, deltaTime);
        ProcessDestroyQueue();
        Settings?.FlushIfDirty();
    }

    private void RunSystems(FramePhase phase, float dt)
    {
        Phase = phase;
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (s.Phase != phase) continue;
            try { s.Step(dt); }
            catch (Exception e) { Log.Error(s.GetType().Name + " failed: " + e); }
        }
    }

    private void RunStarts()
    {
        int n = _pendingStart.Count;
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _pendingStart[i];
            if (c.HasLife(ComponentLife.Destroyed) || c.HasLife(ComponentLife.Started)) continue;
            if (c._enabled && c._sceneObject._activeInHierarchy)
            {
                c.SetLife(ComponentLife.Started, true);
                c.InvokeStart();
            }
            else _pendingStart[w++] = c;
        }
        for (int i = n; i < _pendingStart.Count; i++) _pendingStart[w++] = _pendingStart[i];
        _pendingStart.RemoveRange(w, _pendingStart.Count - w);
    }

    /// <summary>Writes stored settings that changed since the last frame; call on quit.</summary>
    public void Shutdown()
    {
        // Every frame that changed something has written already; only a change since then needs a write.
        Settings?.FlushIfDirty();
        // A worker thread that once ran this engine's frames must not keep seeing it as current.
        _shutDown = true;
    }
}
