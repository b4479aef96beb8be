using System.Numerics;

namespace Nerimo.Platform;

/// <summary>Base of everything a canvas draws: a colour and whether it catches the pointer.</summary>
public abstract class UiGraphic : Component
{
    /// <summary>The designed colour; alpha multiplies with canvas groups.</summary>
    public Color Color = Color.White;

    private bool _raycastTarget = true;

    /// <summary>True when the graphic blocks and receives the pointer.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            HitShapeChanged();
        }
    }

    /// <summary>State tint set by a selectable (button colour states); multiplies <see cref="Color"/>.</summary>
    public Color TintColor = Color.White;

    // UI graphics live on rect-transform objects (the factory builds them so).
    public RectTransform RectTransform => (Transform as RectTransform)!;

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Sets only the alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>
    /// True when the screen point is over this graphic's shape. A graphic whose shape depends on more
    /// than its rectangle calls <see cref="HitShapeChanged"/> when that changes.
    /// </summary>
    public virtual bool HitTest(Vector2 localPoint, Rect rect) => rect.Contains(localPoint);

    /// <summary>Tells the UI that what this graphic catches changed, so a resting pointer is tested again.</summary>
    protected void HitShapeChanged() => SceneObject?._engine?.TouchUi();
}
