using System.Numerics;

namespace Nerimo.Platform;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent, an
/// ordered list of children. Left-handed: x right, y up, z forward. Angles in degrees; Euler
/// angles apply z, then x, then y.
/// </summary>
// Copies make transforms of the concrete type and copy their fields: a trimmed build keeps them.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(
    System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods |
    System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicFields |
    System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicConstructors | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicConstructors)]
public class Transform
{
    // Set by the owning object right after construction.
    internal SceneObject _owner = null!;
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();
    // Destroyed and due to leave its sibling list at the end of the destroy pass.
    internal bool _leaving;
    // How many of the children are due to leave at the end of the destroy pass.
    internal int _leaverCount;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _eulerHint;
    private bool _eulerHintValid = true;
    // World matrices are kept until this transform or an ancestor changes. A clean transform always has
    // a clean parent, so marking stops at the first transform that is already dirty.
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private bool _localToWorldValid;
    private bool _worldToLocalValid;

    /// <summary>Set on every change of the placement; code that watches it resets it.</summary>
    public bool HasChanged = true;

    public SceneObject SceneObject => _owner;
    public Transform? Parent => _parent;

    /// <summary>The top-level ancestor (the transform itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }
    public int ChildCount => _children.Count;

    /// <summary>Makes room for <paramref name="count"/> children, so parenting that many later allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); _eulerHintValid = false; MarkChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkChanged(); }
    }

    /// <summary>Local Euler angles in degrees; reads back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get
        {
            if (!_eulerHintValid)
            {
                _eulerHint = MathUtil.ToEuler(_localRotation);
                _eulerHintValid = true;
            }
            return new Vector3(MathUtil.Repeat360(_eulerHint.X), MathUtil.Repeat360(_eulerHint.Y), MathUtil.Repeat360(_eulerHint.Z));
        }
        set
        {
            _localRotation = MathUtil.FromEuler(value);
            _eulerHint = value;
            _eulerHintValid = true;
            MarkChanged();
        }
    }

    public Vector3 EulerAngles
    {
        get => _parent == null ? LocalEulerAngles : MathUtil.Repeat360(MathUtil.ToEuler(Rotation));
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        set
        {
            if (_parent == null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, _parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring rotation skew.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Row-vector matrix from local to world space.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (!_localToWorldValid)
            {
                _localToWorld = _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;
                _localToWorldValid = true;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (!_worldToLocalValid || !_localToWorldValid)
            {
                Matrix4x4.Invert(LocalToWorldMatrix, out _worldToLocal);
                _worldToLocalValid = true;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates by Euler angles about the local axes, or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    /// <summary>Rotates about an axis by an angle in degrees.</summary>
    public void RotateAround(Vector3 axis, float degrees, bool worldSpace = true)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        if (worldSpace) Position += delta;
        else Position += TransformDirection(delta);
    }

    /// <summary>Turns the forward axis toward a world point, keeping up as close to world up as it can.</summary>
    public void LookAt(Vector3 target) => Rotation = MathUtil.LookRotation(target - Position, Vector3.UnitY);

    public int GetSiblingIndex() => _parent == null ? (_owner._engine?.RootIndex(this) ?? 0) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children ?? _owner._engine?.RootList;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _owner._engine?.TouchUi();
        MarkChanged();
    }

    /// <summary>Moves the transform to the end of its siblings, so it draws on top.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i]._owner.Name == name) return _children[i];
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Moves the object under a new parent (null: the scene root). With <paramref name="worldPositionStays"/>
    /// the world placement is kept; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent != null && parent.IsChildOf(this)) throw new InvalidOperationException("Cannot parent an object under its own child");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        var engine = _owner._engine;
        // Taken out here, so a pending leave from the old list is done.
        _leaving = false;
        if (_parent != null) _parent._children.Remove(this);
        else engine?.DetachRoot(this);
        _parent = parent;
        if (parent != null) parent._children.Add(this);

        if (worldPositionStays)
        {
            Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            Position = wp;
        }
        MarkChanged();

        var newEngine = parent?._owner._engine;
        if (parent == null)
        {
            if (engine != null) engine.AttachRootExisting(this);
        }
        else if (newEngine != null && engine == null) newEngine.AttachSubtree(_owner);
        else if (newEngine != null) newEngine.RefreshActivation(_owner);
        else if (engine != null && newEngine == null) throw new InvalidOperationException("Cannot move a scene object under a detached object");
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    protected void MarkChanged()
    {
        HasChanged = true;
        Invalidate();
        OnChanged();
    }

    internal TransformPlacement SavePlacement() => new()
    {
        Position = _localPosition,
        Rotation = _localRotation,
        Scale = _localScale,
        EulerHint = _eulerHint,
        EulerHintValid = _eulerHintValid,
    };

    internal void RestorePlacement(in TransformPlacement p)
    {
        _localPosition = p.Position;
        _localRotation = p.Rotation;
        _localScale = p.Scale;
        _eulerHint = p.EulerHint;
        _eulerHintValid = p.EulerHintValid;
        _localToWorldValid = _worldToLocalValid = false;
        HasChanged = true;
        OnChanged();
    }

    /// <summary>Forgets the kept world matrices of a transform whose fields were copied from another.</summary>
    internal void ForgetWorldMatrices() => _localToWorldValid = _worldToLocalValid = false;

    private void Invalidate()
    {
        if (!_localToWorldValid && !_worldToLocalValid) return;
        _localToWorldValid = _worldToLocalValid = false;
        for (int i = 0; i < _children.Count; i++) _children[i].Invalidate();
    }

    /// <summary>Called after any change of the placement or the parent.</summary>
    protected virtual void OnChanged() { }
}
