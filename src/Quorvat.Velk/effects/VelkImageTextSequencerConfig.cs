using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>The alpha a graphic of this object fades in to in a fade sequence.</summary>
public class VelkImageTextSequencerConfig : Component
{
    public float Alpha = 1f;
}
