namespace Nerimo.Platform;

/// <summary>
/// The trees of one pooled template in one engine. <see cref="Engine.Instantiate"/> takes a free tree
/// (or builds one), and a tree whose every object has been destroyed comes back after that frame's
/// destructions, put back to its built state. To the code that uses it a handed-out tree is a new
/// object: the same hooks run in the same order. A returned tree rests <see cref="RestSeconds"/> before
/// it is handed out again, so code still holding a removed object a little later sees it gone; a
/// reference kept longer than that may see it alive again.
/// </summary>
public sealed class TemplatePool
{
    private readonly Engine _engine;
    // Soonest ready first, by the engine time from which a tree may be handed out; the same time in
    // the order the trees came in. Rest times may differ, so the oldest return is not always the first ready.
    private readonly PriorityQueue<PooledTree, (double ReadyAt, long Order)> _free = new();
    private long _arrivals;
    private bool _refused;

    public Template Template { get; }

    /// <summary>Seconds of engine time a returned tree waits before it is handed out again.</summary>
    public float RestSeconds { get; set; } = 3f;

    /// <summary>Trees waiting to be handed out (resting ones included).</summary>
    public int FreeCount => _free.Count;

    /// <summary>Trees built so far (handed out or free).</summary>
    public int BuiltCount { get; private set; }

    internal TemplatePool(Engine engine, Template template)
    {
        _engine = engine;
        Template = template;
    }

    /// <summary>
    /// Trees built because none was free when one was asked for, since the pool was last
    /// <see cref="Reserve"/>d: more were in use at once than were ready.
    /// </summary>
    public int BuiltOnDemand { get; private set; }

    /// <summary>Trees handed out now (not yet destroyed and returned).</summary>
    public int HandedOut { get; private set; }

    /// <summary>The most trees that were handed out at once.</summary>
    public int PeakHandedOut { get; private set; }

    /// <summary>Builds trees ahead of time until <paramref name="count"/> are free.</summary>
    public void Prewarm(int count)
    {
        while (_free.Count < count && AddFree()) { }
        _free.EnsureCapacity(BuiltCount);
    }

    // One more tree built and free at once; false when the template cannot be built.
    private bool AddFree()
    {
        if (_refused || Build(out _) is not { } tree) return false;
        Free(tree, double.NegativeInfinity);
        return true;
    }

    /// <summary>
    /// Builds trees ahead of time until <paramref name="total"/> exist, handed out or free, and makes
    /// room to take every tree back without growing; <see cref="BuiltOnDemand"/> starts again from 0.
    /// Done while nothing is timed (a loading screen), a busy stretch later builds nothing.
    /// </summary>
    public void Reserve(int total)
    {
        while (BuiltCount < total && AddFree()) { }
        _free.EnsureCapacity(BuiltCount);
        BuiltOnDemand = 0;
    }

    /// <summary>A detached tree in its built state: a free one, or a new one.</summary>
    internal SceneObject? Take()
    {
        if (_free.TryPeek(out _, out var next) && next.ReadyAt <= _engine.Time)
        {
            var tree = _free.Dequeue();
            tree.Restore();
            CountOut();
            return tree.Root;
        }
        var made = Build(out var root);
        if (made != null)
        {
            CountOut();
            BuiltOnDemand++;
            _free.EnsureCapacity(BuiltCount);
        }
        return made?.Root ?? root;
    }

    private PooledTree? Build(out SceneObject? root)
    {
        root = _engine.BuildDetached(Template.Build);
        if (root == null || _refused) return null;
        var tree = PooledTree.Capture(this, root, out var refusal);
        if (tree == null)
        {
            _refused = true;
            Log.Warning("TemplatePool: " + Template.Name + " is built new each time: " + refusal);
            return null;
        }
        BuiltCount++;
        _engine.OnPooledTreeBuilt(tree);
        return tree;
    }

    private void CountOut()
    {
        if (++HandedOut > PeakHandedOut) PeakHandedOut = HandedOut;
    }

    internal void Return(PooledTree tree)
    {
        HandedOut--;
        Free(tree, _engine.Time + RestSeconds);
    }

    private void Free(PooledTree tree, double readyAt) => _free.Enqueue(tree, (readyAt, _arrivals++));
}
