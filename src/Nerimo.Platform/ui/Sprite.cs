namespace Nerimo.Platform;

/// <summary>
/// The picture of an image: a texture file or a procedural shape fitted to the image's rectangle.
/// Shapes carry their own fill tint (optionally a vertical gradient), which the image colour multiplies.
/// </summary>
public sealed class Sprite
{
    public SpriteShape Shape { get; init; } = SpriteShape.Rectangle;

    /// <summary>Texture file for <see cref="SpriteShape.Texture"/>, relative to the resources root or absolute.</summary>
    public string? TexturePath { get; init; }

    /// <summary>Corner radius in canvas units for rounded rectangles.</summary>
    public float CornerRadius { get; init; } = 16f;

    /// <summary>Number of points of a star.</summary>
    public int Points { get; init; } = 5;

    /// <summary>Inner radius of a star as a fraction of the outer radius.</summary>
    public float InnerRatio { get; init; } = 0.48f;

    /// <summary>Thickness of a ring as a fraction of its radius.</summary>
    public float Thickness { get; init; } = 0.2f;

    /// <summary>Colour at the top edge.</summary>
    public Color TopTint { get; init; } = Color.White;

    /// <summary>Colour at the bottom edge.</summary>
    public Color BottomTint { get; init; } = Color.White;

    public string Name { get; init; } = "Sprite";

    public static readonly Sprite Rect = new() { Name = "Rect" };
    public static readonly Sprite CircleShape = new() { Shape = SpriteShape.Circle, Name = "Circle" };

    public static Sprite FromTexture(string path) => new() { Shape = SpriteShape.Texture, TexturePath = path, Name = path };
    public static Sprite RoundedRect(float radius) => new() { Shape = SpriteShape.RoundedRectangle, CornerRadius = radius, Name = "RoundedRect" };
    public static Sprite Circle() => CircleShape;
    public static Sprite Star(int points = 5, float innerRatio = 0.48f) => new() { Shape = SpriteShape.Star, Points = Math.Max(3, points), InnerRatio = innerRatio, Name = "Star" };
    public static Sprite Ring(float thickness = 0.2f) => new() { Shape = SpriteShape.Ring, Thickness = Math.Clamp(thickness, 0.01f, 1f), Name = "Ring" };

    /// <summary>A copy with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public Sprite WithGradient(Color top, Color bottom) => new()
    {
        Shape = Shape,
        TexturePath = TexturePath,
        CornerRadius = CornerRadius,
        Points = Points,
        InnerRatio = InnerRatio,
        Thickness = Thickness,
        TopTint = top,
        BottomTint = bottom,
        Name = Name,
    };

    /// <summary>A copy with one flat tint.</summary>
    public Sprite WithTint(Color tint) => WithGradient(tint, tint);

    public override string ToString() => Name;
}
