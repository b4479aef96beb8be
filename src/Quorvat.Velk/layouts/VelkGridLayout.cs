using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Arranges the active direct children in a grid of <see cref="Columns"/> columns, row by row from
/// the top-left corner, and can fit its own height to the rows.
/// </summary>
public class VelkGridLayout : Component
{
    public int Columns = 4;

    /// <summary>Cell width; 0 divides the width among the columns.</summary>
    public int CellWidth;

    /// <summary>Cell height; 0 makes cells square.</summary>
    public int CellHeight;

    public int Spacing = 5;
    public VelkTools.Border Padding = new();

    /// <summary>Give every child the cell size; off, children keep their sizes and are only placed.</summary>
    public bool AdjustChildSize = true;

    /// <summary>Set the grid's height to the height of its rows.</summary>
    public bool FitSizeToContent = true;

    public RectTransform[] IgnoredChilds = Array.Empty<RectTransform>();

    /// <summary>Arrange in the next per-frame step.</summary>
    public bool RefreshNow;

    private RectTransform? _rectTransform;
    private int _lastChildCount = -1;
    private int _lastSpacing;
    private bool _warnedColumns;

    public bool FixedCellWidth => CellWidth != 0;
    public bool FixedCellHeight => CellHeight != 0;

    protected override void Start()
    {
        _rectTransform = Transform as RectTransform;
        AutoArrange();
    }

    protected override void Update()
    {
        var rt = _rectTransform;
        if (rt == null) return;
        if (RefreshNow || rt.HasChanged || rt.ChildCount != _lastChildCount || Spacing != _lastSpacing)
            AutoArrange();
        RefreshNow = false;
    }

    /// <summary>Arranges at once.</summary>
    public void AutoArrange()
    {
        var rt = _rectTransform ??= Transform as RectTransform;
        if (rt == null) return;
        int columns = Columns;
        if (columns < 1)
        {
            if (!_warnedColumns) Log.Warning("VelkGridLayout: Columns must be at least 1 on " + Name + "; using 1");
            _warnedColumns = true;
            columns = 1;
        }
        var p = Padding ?? new VelkTools.Border();
        var rect = rt.Rect;
        float a = CellWidth != 0 ? CellWidth : (rect.Width - (columns - 1) * Spacing) / columns;
        // A fixed cell width leaves room: the columns are centred in it.
        float b = CellWidth == 0 ? 0f : 0.5f * (rect.Width - a * columns - (columns - 1) * Spacing);
        float c = CellHeight != 0 ? CellHeight : a;

        var children = rt.Children;
        if (FitSizeToContent)
        {
            // Resized before the placement: the cells are laid out from the grid's final top edge.
            int count = 0;
            for (int i = 0; i < children.Count; i++)
                if (IsPlaced(children[i])) count++;
            int rows = (count + columns - 1) / columns;
            float height = rows == 0 ? 0f : rows * c + (rows - 1) * Spacing;
            if (MathF.Abs(rt.Size.Y - height) > 1e-4f)
            {
                rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
                rect = rt.Rect;
            }
        }

        int placed = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!IsPlaced(children[i])) continue;
            var child = (RectTransform)children[i];
            int row = placed / columns;
            int column = placed % columns;
            if (AdjustChildSize)
            {
                child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, a);
                child.SetSizeWithCurrentAnchors(RectAxis.Vertical, c);
            }
            var size = child.Size;
            var pivot = child.Pivot;
            // Top-left corner of the cell, then over to the child's pivot.
            float left = rect.XMin + b + column * (a + Spacing) + p.Left - p.Right;
            float top = rect.YMax - row * (c + Spacing);
            var lp = child.LocalPosition;
            child.LocalPosition = new Vector3(left + pivot.X * size.X, top - (1f - pivot.Y) * size.Y, lp.Z);
            placed++;
        }

        _lastChildCount = rt.ChildCount;
        _lastSpacing = Spacing;
        // Our own resize is not an outside change.
        rt.HasChanged = false;
    }

    private bool IsPlaced(Transform t) => t is RectTransform child && child.SceneObject.ActiveSelf && !IsIgnored(child);

    private bool IsIgnored(RectTransform child) => IgnoredChilds != null && Array.IndexOf(IgnoredChilds, child) >= 0;
}
