using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Component on a child of a layout: reports its own moves and resizes to the layout on the parent,
/// which then arranges at the end of the frame.
/// </summary>
public class VelkLayoutConstraintsBase : Component
{
    /// <summary>Ask the layout for an immediate arrangement in its next per-frame step.</summary>
    public bool RefreshLayoutNow;

    /// <summary>The layout leaves this child alone.</summary>
    public bool IgnoredByLayout;

    private VelkLayoutBase? _layout;
    private bool _layoutLooked;
    private Vector2 _lastSizeDelta;
    private Vector2 _lastAnchoredPosition;

    /// <summary>The layout on the parent object, or null.</summary>
    public VelkLayoutBase? LayoutBase
    {
        get
        {
            if (!_layoutLooked || (_layout != null && !_layout.IsAlive))
            {
                _layoutLooked = true;
                var parent = Transform?.Parent;
                _layout = parent?.SceneObject.GetComponent<VelkLayoutBase>();
            }
            return _layout;
        }
    }

    /// <summary>Writing any value marks the layout's <see cref="VelkLayoutBase.RefreshFlag"/>.</summary>
    public bool RefreshLayoutFlag
    {
        set
        {
            var layout = LayoutBase;
            if (layout != null) layout.RefreshFlag = true;
        }
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    protected override void Awake()
    {
    }

    protected override void Update()
    {
        var layout = LayoutBase;
        if (RefreshLayoutNow)
        {
            if (layout != null) layout.RefreshNow = true;
            RefreshLayoutNow = false;
        }
        var rt = RectTransform;
        if (rt == null) return;
        var size = rt.SizeDelta;
        var pos = rt.AnchoredPosition;
        if ((size != _lastSizeDelta || pos != _lastAnchoredPosition) && layout != null && !layout.Refreshing)
            layout.ChildSizeChanged(rt);
        _lastSizeDelta = size;
        _lastAnchoredPosition = pos;
    }

    internal void RememberPlacement()
    {
        var rt = RectTransform;
        if (rt == null) return;
        _lastSizeDelta = rt.SizeDelta;
        _lastAnchoredPosition = rt.AnchoredPosition;
    }
}
