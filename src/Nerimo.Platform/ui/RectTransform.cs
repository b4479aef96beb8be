using System.Numerics;

namespace Nerimo.Platform;

/// <summary>
/// A UI transform: a rectangle placed against the parent's rectangle by anchors (fractions of the
/// parent), a pivot (fraction of the own rectangle), a size delta and an anchored position, all in
/// canvas units. The anchored position is kept when the parent's rectangle changes; setting the local
/// position directly (layouts, tweens) moves the anchored position along.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private bool _syncing;
    private Transform? _lastParent;
    // Whether a raycast target is on this rectangle or below it, as of a tree version.
    private bool _catches;
    private int _catchesVersion = -1;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; ApplyPlacement(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; ApplyPlacement(); } }

    /// <summary>The point of the own rectangle that sits at the local position, as fractions (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get => _pivot; set { _pivot = value; ApplyPlacement(); } }

    /// <summary>Size beyond the span between the anchors (the plain size when both anchors are equal).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; ApplyPlacement(); } }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; ApplyPlacement(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            _sizeDelta = offsetMax - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            ApplyPlacement();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            _sizeDelta = value - offsetMin;
            _anchoredPosition = offsetMin + _sizeDelta * _pivot;
            ApplyPlacement();
        }
    }

    /// <summary>The parent's rectangle transform, or null at a canvas root.</summary>
    public RectTransform? ParentRectTransform => Parent as RectTransform;

    /// <summary>The rectangle in the object's own space (origin at the pivot), in canvas units.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize(ParentRectOrZero());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height of <see cref="Rect"/>.</summary>
    public Vector2 Size => ComputeSize(ParentRectOrZero());

    /// <summary>Sets anchors, pivot, size and anchored position in one step.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot; _sizeDelta = sizeDelta; _anchoredPosition = anchoredPosition;
        ApplyPlacement();
    }

    /// <summary>Stretches over the parent with insets from each edge (positive values move inwards).</summary>
    public void Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        var min = new Vector2(left, bottom);
        var max = new Vector2(-right, -top);
        _sizeDelta = max - min;
        _anchoredPosition = min + _sizeDelta * _pivot;
        ApplyPlacement();
    }

    /// <summary>Sets the width (horizontal) or height (vertical) of the rectangle, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRectOrZero();
        if (axis == RectAxis.Horizontal) _sizeDelta.X = size - parent.Width * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parent.Height * (_anchorMax.Y - _anchorMin.Y);
        ApplyPlacement();
    }

    /// <summary>Local-to-screen matrix (row vectors, pixels, origin bottom left) through the canvas.</summary>
    public Matrix4x4 LocalToScreenMatrix
    {
        get
        {
            var canvas = SceneObject?.GetComponent<Canvas>();
            if (canvas != null && canvas.IsRoot) return canvas.RootMatrix;
            var parent = ParentRectTransform;
            return parent == null ? LocalMatrix : LocalMatrix * parent.LocalToScreenMatrix;
        }
    }

    /// <summary>The four corners in screen pixels: lower left, upper left, upper right, lower right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var m = LocalToScreenMatrix;
        var r = Rect;
        corners[0] = Project(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Project(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Project(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Project(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>Bounding rectangle of the corners in screen pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>True when the screen point falls inside the rectangle (rotation and scale honoured).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!Matrix4x4.Invert(LocalToScreenMatrix, out var inv)) return false;
        return Rect.Contains(Project(screenPoint, inv));
    }

    internal static Vector2 Project(Vector2 p, in Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(p, 0), m);
        return new Vector2(v.X, v.Y);
    }

    private Rect ParentRectOrZero()
    {
        var parent = ParentRectTransform;
        if (parent == null) return default;
        var canvas = SceneObject?.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRoot) return default;
        return parent.Rect;
    }

    private Vector2 ComputeSize(Rect parent) =>
        new(parent.Width * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X, parent.Height * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);

    private Vector2 AnchorReference(Rect parent)
    {
        var a = new Vector2(_anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X, _anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y);
        return parent.Min + a * parent.Size;
    }

    /// <summary>Puts the local position where the anchored position says, and does the same for the children.</summary>
    internal void ApplyPlacement()
    {
        // Size, anchors and pivot change the rectangle even when the local position stays.
        PlacementChanged();
        var want = AnchorReference(ParentRectOrZero()) + _anchoredPosition;
        var lp = LocalPosition;
        if (lp.X != want.X || lp.Y != want.Y)
        {
            _syncing = true;
            try { LocalPosition = new Vector3(want, lp.Z); }
            finally { _syncing = false; }
        }
        else HasChanged = true;
        var children = Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt) rt.ApplyPlacement();
    }

    // Only a rectangle with raycast targets in it can change what the pointer is over: floating texts
    // and bumping counters move every frame without making the UI cast again.
    private void PlacementChanged()
    {
        var engine = SceneObject?._engine;
        if (engine == null) return;
        if (_catchesVersion != engine.UiTreeVersion)
        {
            _catches = Catches(this);
            _catchesVersion = engine.UiTreeVersion;
        }
        if (_catches) engine.UiVersion++;
    }

    // The UI cast walks rectangles only, so a plain transform's subtree never catches anything.
    private static bool Catches(RectTransform rt)
    {
        var comps = rt.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiGraphic g && g.RaycastTarget && g.IsAlive) return true;
        var children = rt.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child && Catches(child)) return true;
        return false;
    }

    protected override void OnChanged()
    {
        PlacementChanged();
        if (_syncing) return;
        // Someone moved the local position (or reparented): the anchored position follows.
        var lp = LocalPosition;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(ParentRectOrZero());
        if (Parent != _lastParent)
        {
            // A new parent can change this rectangle's size: children keep their anchored positions.
            _lastParent = Parent;
            var children = Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i] is RectTransform rt) rt.ApplyPlacement();
        }
    }
}
