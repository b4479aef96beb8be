using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Stacks the direct children (active or not) downwards; <see cref="VerticalSpacing"/> is the
/// distance between child origins, not the gap between them.
/// </summary>
public class VelkVerticalLayout : Component
{
    public int VerticalSpacing;

    /// <summary>Children left where they are and not counted.</summary>
    public RectTransform[] IgnoredChildElements = Array.Empty<RectTransform>();

    private RectTransform? _rectTransform;
    private int _lastChildCount = -1;
    private int _lastSpacing;

    protected override void Start()
    {
        _rectTransform = Transform as RectTransform;
        AutoArrange();
    }

    protected override void Update()
    {
        var rt = _rectTransform;
        if (rt == null) return;
        if (rt.HasChanged || rt.ChildCount != _lastChildCount || VerticalSpacing != _lastSpacing) AutoArrange();
    }

    /// <summary>Arranges at once.</summary>
    public void AutoArrange()
    {
        var rt = _rectTransform ??= Transform as RectTransform;
        if (rt == null) return;
        int index = 0;
        var children = rt.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (IsIgnored(child)) continue;
            var lp = child.LocalPosition;
            child.LocalPosition = new Vector3(lp.X, -index * VerticalSpacing, lp.Z);
            index++;
        }
        _lastChildCount = rt.ChildCount;
        _lastSpacing = VerticalSpacing;
        rt.HasChanged = false;
    }

    private bool IsIgnored(Transform child) => IgnoredChildElements != null && Array.IndexOf(IgnoredChildElements, child) >= 0;
}
