namespace Nerimo.Platform;

/// <summary>What a sprite draws.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Star,
    Ring,
    Texture,
}
