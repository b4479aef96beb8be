namespace Nerimo.Platform;

/// <summary>Draws a primitive shape with a colour at its object's transform.</summary>
public sealed class MeshRenderer : Component, IReusableComponent
{
    public PrimitiveShape Shape = PrimitiveShape.Cube;
    public Color Color = Color.White;

    /// <summary>Emissive share of the colour: 0 lit by the lights, 1 unlit.</summary>
    public float Emission;

    private (PrimitiveShape Shape, Color Color, float Emission) _built;

    void IReusableComponent.OnBuilt() => _built = (Shape, Color, Emission);

    void IReusableComponent.OnReuse() => (Shape, Color, Emission) = _built;
}
