namespace Nerimo.Platform;

/// <summary>
/// One object tree built by a pooled template, with its built state: each object's parent, sibling
/// order, placement, name, tag, layer and active flag, and each component's enabled flag. It goes
/// back to its pool once every object of it has been destroyed (a part moved elsewhere included), and
/// is put back to that state when handed out again.
/// </summary>
internal sealed class PooledTree
{
    private struct Node
    {
        public SceneObject Object;
        public int Parent;
        public TransformPlacement Placement;
        public string Name;
        public string Tag;
        public int Layer;
        public bool Active;
        public int FirstComponent;
        public int ComponentCount;
    }

    private readonly Node[] _nodes;
    private readonly Component[] _components;
    private readonly bool[] _enabled;
    private int _destroyedNodes;

    public TemplatePool Pool { get; }

    /// <summary>Components of the tree, and how many of them are colliders.</summary>
    public int ComponentCount => _components.Length;
    public int ColliderCount { get; private set; }
    public SceneObject Root => _nodes[0].Object;

    private PooledTree(TemplatePool pool, Node[] nodes, Component[] components, bool[] enabled)
    {
        Pool = pool;
        _nodes = nodes;
        _components = components;
        _enabled = enabled;
    }

    /// <summary>
    /// Records a freshly built, detached tree; null (with the reason) when it cannot be reused: a part
    /// that the engine cannot put back (a special transform) or a component that cannot put itself back.
    /// </summary>
    public static PooledTree? Capture(TemplatePool pool, SceneObject root, out string? refusal)
    {
        refusal = null;
        var objects = new List<SceneObject>();
        var parents = new List<int>();
        Collect(root, -1, objects, parents);
        var nodes = new Node[objects.Count];
        var components = new List<Component>();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Transform.GetType() != typeof(Transform)) { refusal = o.Name + " has a " + o.Transform.GetType().Name; return null; }
            for (int c = 0; c < o._components.Count; c++)
            {
                if (o._components[c] is not IReusableComponent) { refusal = o.Name + " has " + o._components[c].GetType().Name + ", which cannot be reused"; return null; }
            }
            nodes[i] = new Node
            {
                Object = o,
                Parent = parents[i],
                Placement = o.Transform.SavePlacement(),
                Name = o.Name,
                Tag = o.Tag,
                Layer = o.Layer,
                Active = o.ActiveSelf,
                FirstComponent = components.Count,
                ComponentCount = o._components.Count,
            };
            components.AddRange(o._components);
        }
        var enabled = new bool[components.Count];
        for (int i = 0; i < enabled.Length; i++) enabled[i] = components[i]._enabled;
        var tree = new PooledTree(pool, nodes, components.ToArray(), enabled);
        for (int i = 0; i < components.Count; i++) if (components[i] is Collider) tree.ColliderCount++;
        for (int i = 0; i < objects.Count; i++) objects[i]._pooledTree = tree;
        for (int i = 0; i < components.Count; i++) ((IReusableComponent)components[i]).OnBuilt();
        return tree;
    }

    // Depth first, parents before children, children in sibling order.
    private static void Collect(SceneObject o, int parent, List<SceneObject> objects, List<int> parents)
    {
        int index = objects.Count;
        objects.Add(o);
        parents.Add(parent);
        var children = o.Transform._children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, index, objects, parents);
    }

    /// <summary>True once the last object of the tree is destroyed.</summary>
    public bool NodeDestroyed() => ++_destroyedNodes == _nodes.Length;

    /// <summary>Puts every object and component back to its built state, detached and never attached.</summary>
    public void Restore()
    {
        _destroyedNodes = 0;
        for (int i = 0; i < _nodes.Length; i++)
        {
            var t = _nodes[i].Object.Transform;
            // A part destroyed with an outside object it had been moved under leaves that object's child
            // list (a part destroyed under a live parent was taken out of its list already).
            var old = t._parent;
            if (old != null && old.SceneObject._destroyed && !ReferenceEquals(old.SceneObject._pooledTree, this)) old._children.Remove(t);
            t._children.Clear();
        }
        for (int i = 0; i < _nodes.Length; i++)
        {
            ref var n = ref _nodes[i];
            var o = n.Object;
            o.ResetForReuse(n.Name, n.Tag, n.Layer, n.Active);
            var t = o.Transform;
            var parent = n.Parent >= 0 ? _nodes[n.Parent].Object.Transform : null;
            t._parent = parent;
            parent?._children.Add(t);
            t.RestorePlacement(n.Placement);
            o._components.Clear();
            for (int c = 0; c < n.ComponentCount; c++)
            {
                int k = n.FirstComponent + c;
                var component = _components[k];
                component.ResetLife(_enabled[k]);
                o._components.Add(component);
            }
        }
        for (int i = 0; i < _components.Length; i++) ((IReusableComponent)_components[i]).OnReuse();
    }
}
