namespace Nerimo.Platform;

/// <summary>
/// Runs the tweens of one engine in the frame's tween phase, on game time. Tweens are pooled; the
/// update walks lists by index, and tweens added or killed during it are merged or dropped around
/// the pass, so a steady stream of running tweens allocates nothing.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    private readonly List<Tween> _active = new(256);
    private readonly List<Tween> _pending = new(64);
    private readonly Stack<Tween> _pool = new(256);
    private readonly Action<SceneObject> _onObjectDestroyed;
    private int _liveCount;

    public FramePhase Phase => FramePhase.Tweens;

    /// <summary>Tweens alive now, sequences' children included (for leak checks).</summary>
    public int ActiveCount => _liveCount;

    /// <summary>Tween objects waiting in the pool for reuse.</summary>
    public int PooledCount => _pool.Count;

    public TweenManager()
    {
        _onObjectDestroyed = OnObjectDestroyed;
    }

    /// <summary>The engine's tween manager, made and registered on first use. Null without an engine.</summary>
    public static TweenManager? For(Engine? engine)
    {
        if (engine == null) return null;
        var manager = engine.GetSystem<TweenManager>();
        if (manager != null) return manager;
        manager = new TweenManager();
        manager.Attach(engine);
        return manager;
    }

    private void Attach(Engine engine)
    {
        engine.AddSystem(this);
        engine.ObjectDestroyed += _onObjectDestroyed;
    }

    /// <summary>
    /// Makes tween objects ahead of time until <paramref name="count"/> wait in the pool, with room
    /// in the lists for as many running, so that many tweens started later allocate nothing.
    /// </summary>
    public void Prewarm(int count)
    {
        while (_pool.Count < count) _pool.Push(new Tween());
        _active.EnsureCapacity(_liveCount + count);
        _pending.EnsureCapacity(count);
    }

    internal Tween Rent()
    {
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.Reset(this);
        t.Listed = true;
        _pending.Add(t);
        _liveCount++;
        return t;
    }

    internal void OnKilled() => _liveCount--;

    /// <summary>Advances every running tween by <paramref name="deltaTime"/> seconds of game time.</summary>
    public void Step(float deltaTime)
    {
        if (!(deltaTime >= 0f)) deltaTime = 0f;
        MergePending();
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.Alive || t.Owner != null) continue;
            bool keep;
            try { keep = t.Advance(deltaTime); }
            catch (Exception e)
            {
                Log.Error("Tween failed and was killed: " + e);
                keep = false;
            }
            if (!keep) t.MarkKilled();
        }
        Compact();
    }

    private void MergePending()
    {
        for (int i = 0; i < _pending.Count; i++) _active.Add(_pending[i]);
        _pending.Clear();
    }

    private void Compact()
    {
        int w = 0;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (t.Alive && t.Owner == null) { _active[w++] = t; continue; }
            t.Listed = false;
            if (!t.Alive && t.Owner == null) Release(t);
        }
        if (w < n) _active.RemoveRange(w, n - w);
    }

    private void Release(Tween t)
    {
        t.ReleaseChildren(_pool);
        t.ClearReferences();
        _pool.Push(t);
    }

    /// <summary>Kills the top-level tweens made for <paramref name="target"/> (a shortcut's transform, or one given with SetTarget).</summary>
    /// <returns>How many tweens were killed.</returns>
    public int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        var asTransform = (target as SceneObject)?.Transform;
        int killed = 0;
        killed += KillIn(_active, target, asTransform, complete);
        killed += KillIn(_pending, target, asTransform, complete);
        return killed;
    }

    private static int KillIn(List<Tween> list, object target, Transform? alsoTransform, bool complete)
    {
        int killed = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.Alive || t.Owner != null) continue;
            if (!ReferenceEquals(t.Target, target) && (alsoTransform == null || !ReferenceEquals(t.Target, alsoTransform))) continue;
            if (complete) t.Complete();
            t.MarkKilled();
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every tween of this manager.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? _active : _pending;
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (!t.Alive || t.Owner != null) continue;
                if (complete) t.Complete();
                t.MarkKilled();
                killed++;
            }
        }
        return killed;
    }

    private void OnObjectDestroyed(SceneObject obj)
    {
        // Only the tweens linked to this object: a linked child kills the whole sequence it is in.
        for (var t = obj._firstLinkedTween; t != null; t = t.NextLinked)
        {
            if (!ReferenceEquals(t.Manager, this)) continue;
            var root = t;
            while (root.Owner != null) root = root.Owner;
            if (root.Alive && root.Listed) root.MarkKilled();
        }
    }
}
