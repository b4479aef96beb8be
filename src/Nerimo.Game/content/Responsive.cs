using System.Numerics;
using Nerimo.Platform;

/// <summary>
/// Gives a UI rectangle a second placement for screens taller than wide: the rectangle switches
/// between its landscape and portrait anchor, position and size whenever its canvas is laid out,
/// hidden or not, so a live resize re-flows every screen before the next pointer dispatch.
/// Texts can take another size in portrait too.
/// </summary>
public class Responsive : Component
{
    public Vector2 LandscapeAnchor, LandscapePosition, LandscapeSize;
    public Vector2 PortraitAnchor, PortraitPosition, PortraitSize;

    /// <summary>Font size of a text on this object in portrait; 0 keeps the landscape size.</summary>
    public float PortraitFontSize;

    private float _landscapeFontSize;
    private Canvas? _canvas;
    private Action<Canvas>? _onLayout;
    private bool? _portrait;

    /// <summary>Takes the rectangle's current placement as the landscape one.</summary>
    public void CaptureLandscape()
    {
        if (Transform is not RectTransform rt) return;
        LandscapeAnchor = rt.AnchorMin;
        LandscapePosition = rt.AnchoredPosition;
        LandscapeSize = rt.SizeDelta;
        var text = GetComponent<UiText>();
        if (text != null) _landscapeFontSize = text.FontSize;
    }

    protected override void Start() => Attach();

    protected override void OnDestroy()
    {
        if (_canvas != null && _onLayout != null) _canvas.OnLayoutChanged -= _onLayout;
    }

    /// <summary>Listens to the root canvas and places the rectangle for its present shape.</summary>
    public void Attach()
    {
        if (_canvas != null) return;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null && c.IsRoot) { _canvas = c; break; }
        }
        if (_canvas == null)
        {
            Log.Warning("Responsive: " + Name + " is not under a canvas");
            return;
        }
        _onLayout ??= Apply;
        _canvas.OnLayoutChanged += _onLayout;
        Apply(_canvas);
    }

    private void Apply(Canvas canvas)
    {
        bool portrait = canvas.IsPortrait;
        if (_portrait == portrait || Transform is not RectTransform rt) return;
        _portrait = portrait;
        var anchor = portrait ? PortraitAnchor : LandscapeAnchor;
        rt.Set(anchor, anchor, anchor, portrait ? PortraitSize : LandscapeSize, portrait ? PortraitPosition : LandscapePosition);
        var text = GetComponent<UiText>();
        if (text != null && PortraitFontSize > 0f)
        {
            var fit = GetComponent<FitText>();
            float size = portrait ? PortraitFontSize : _landscapeFontSize;
            if (fit != null) fit.MaxFontSize = size;
            text.FontSize = size;
        }
    }
}
