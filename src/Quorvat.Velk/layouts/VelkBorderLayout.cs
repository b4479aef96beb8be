/*
 * Docks up to five children, each assigned to a region by its VelkBorderLayoutConstraints, and
 * gives the center whatever space the others leave. AutoArrange first collects one child and its
 * thickness per region, then derives spans and the center size, and last writes the rectangles
 * through Place. VelkLayoutBase calls it with AlignAxis, from Update when RefreshNow is set or at
 * the end of the frame when RefreshFlag is.
 */
using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Arranges its children in five regions (north, south, west, east, center) inside the padding.
/// With <see cref="AlignAxisEnum.Horizontal"/> west and east span the full inner height; with
/// <see cref="AlignAxisEnum.Vertical"/> north and south span the full inner width.
/// </summary>
public class VelkBorderLayout : VelkLayoutBase
{
    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>Gap between a region and its neighbours.</summary>
    public float Spacing;

    /// <summary>
    /// The five sizes are written together when an arrangement finishes, so they stay zero until
    /// the first one; Spacing is not included. An absent north or south still reports its span,
    /// with height 0.
    /// </summary>
    public Vector2 NorthSize { get; private set; }
    public Vector2 SouthSize { get; private set; }
    public Vector2 WestSize { get; private set; }
    public Vector2 EastSize { get; private set; }
    public Vector2 CenterSize { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // The field starts as Horizontal, so this catches only a None assigned before Awake.
        if (AlignAxis == AlignAxisEnum.None) AlignAxis = AlignAxisEnum.Vertical;
    }

    /// <summary>The constraint's rectangle transform.</summary>
    public RectTransform? GetRectTrans(VelkBorderLayoutConstraints constraint) => constraint?.RectTransform;

    public override void AutoArrange(AlignAxisEnum alignAxis)
    {
        if (RectTransform == null)
        {
            Log.Error("VelkBorderLayout: " + Name + " is not on a UI object (no rectangle transform); nothing arranged");
            return;
        }
        var inner = InnerSize;
        var p = Padding ?? new VelkTools.Border();

        // Region spans follow the configured axis.
        var north = new Vector2(AlignAxis == AlignAxisEnum.Vertical ? inner.X : 0f, 0f);
        var south = north;
        var west = new Vector2(0f, AlignAxis == AlignAxisEnum.Horizontal ? inner.Y : 0f);
        var east = west;
        var center = Vector2.Zero;

        VelkBorderLayoutConstraints? n = null, s = null, w = null, e = null, c = null;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var constraint = children[i].SceneObject.GetComponent<VelkBorderLayoutConstraints>();
            if (constraint == null || constraint.IgnoredByLayout) continue;
            var rt = constraint.RectTransform;
            if (rt == null) continue;
            // Both anchors meet at the parent's top-left corner, the origin Place measures from.
            rt.AnchorMin = TopLeft;
            rt.AnchorMax = TopLeft;
            switch (constraint.position)
            {
                case VelkBorderLayoutConstraints.POSITION.WEST:
                    // The first child in order owns the region; a later one is logged, and
                    // continue goes on to the next child, leaving it unsized and unplaced.
                    if (w != null) { Duplicate("West"); continue; }
                    w = constraint; west.X = constraint.Width;
                    break;
                case VelkBorderLayoutConstraints.POSITION.NORTH:
                    if (n != null) { Duplicate("North"); continue; }
                    n = constraint; north.Y = constraint.Height;
                    break;
                case VelkBorderLayoutConstraints.POSITION.EAST:
                    if (e != null) { Duplicate("East"); continue; }
                    e = constraint; east.X = constraint.Width;
                    break;
                case VelkBorderLayoutConstraints.POSITION.SOUTH:
                    if (s != null) { Duplicate("South"); continue; }
                    s = constraint; south.Y = constraint.Height;
                    break;
                // CENTER and any undefined value land here; no thickness is read, since the center
                // gets the remainder.
                default:
                    if (c != null) { Duplicate("Center"); continue; }
                    c = constraint;
                    break;
            }
        }

        // Space each border takes from the center: thickness plus one gap, or 0 when absent, so a
        // missing region leaves no gap.
        float nY = north.Y + (n != null ? Spacing : 0f);
        float sY = south.Y + (s != null ? Spacing : 0f);
        float wX = west.X + (w != null ? Spacing : 0f);
        float eX = east.X + (e != null ? Spacing : 0f);
        bool vertical = alignAxis == AlignAxisEnum.Vertical;
        if (!vertical)
        {
            north.X = inner.X - wX - eX;
            south.X = north.X;
        }
        else
        {
            west.Y = inner.Y - nY - sY;
            east.Y = west.Y;
        }
        center = new Vector2(inner.X - wX - eX, inner.Y - nY - sY);

        float northX = vertical ? p.Left : p.Left + wX;
        float sideY = vertical ? p.Top + nY : p.Top;
        Place(n, north, northX, p.Top);
        // With inner height 100, Spacing 5, north 20 and south 10, nY is 25, sY 15 and the center
        // 60, so south starts 90 below the top padding and ends on the inner bottom edge. Without
        // a south element the offset is unused, as Place returns on null.
        Place(s, south, northX, p.Top + nY + center.Y + Spacing);
        Place(w, west, p.Left, sideY);
        Place(e, east, p.Left + wX + center.X + Spacing, sideY);
        Place(c, center, p.Left + wX, p.Top + nY);

        NorthSize = north;
        SouthSize = south;
        WestSize = west;
        EastSize = east;
        CenterSize = center;
    }

    private void Duplicate(string region) =>
        Log.Error("Duplicate " + region + "Element in '" + Name + "'");

    // x and y measure the element's top-left corner from the parent's top-left corner, rightwards and downwards.
    private static void Place(VelkBorderLayoutConstraints? element, Vector2 size, float x, float y)
    {
        if (element?.RectTransform is not { } rt) return;
        var pivot = rt.Pivot;
        rt.SizeDelta = size;
        // AnchoredPosition locates the pivot, not the corner: size 100 by 20 with pivot (0.5, 0.5)
        // at x 10, y 5 gives (60, -15).
        rt.AnchoredPosition = new Vector2(x + pivot.X * size.X, -y - (1f - pivot.Y) * size.Y);
    }
}
