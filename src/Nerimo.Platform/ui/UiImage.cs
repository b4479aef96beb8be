using System.Numerics;

namespace Nerimo.Platform;

/// <summary>An image in a UI rectangle: a sprite (texture or shape) tinted by a colour, optionally partly filled.</summary>
public sealed class UiImage : UiGraphic
{
    private Sprite? _sprite;

    /// <summary>Null draws a plain rectangle.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            // Round sprites catch the pointer only inside the ellipse.
            HitShapeChanged();
        }
    }

    public ImageFillMethod FillMethod = ImageFillMethod.None;

    private float _fillAmount = 1f;

    /// <summary>Fraction shown, clamped to [0, 1].</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool FillFromEnd;

    /// <summary>Keep a texture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect;

    public override bool HitTest(Vector2 localPoint, Rect rect)
    {
        if (!rect.Contains(localPoint)) return false;
        var shape = Sprite?.Shape ?? SpriteShape.Rectangle;
        if (shape is SpriteShape.Circle or SpriteShape.Ring)
        {
            var c = rect.Center;
            float rx = rect.Width * 0.5f, ry = rect.Height * 0.5f;
            if (rx <= 0 || ry <= 0) return false;
            float dx = (localPoint.X - c.X) / rx, dy = (localPoint.Y - c.Y) / ry;
            return dx * dx + dy * dy <= 1f;
        }
        return true;
    }
}
