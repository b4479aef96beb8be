namespace Nerimo.Platform;

/// <summary>Scene-wide look: ambient light and distance fog.</summary>
public static class RenderSettings
{
    public static Color AmbientColor = new(0.35f, 0.45f, 0.55f, 1f);
    public static Color FogColor = new(0.05f, 0.25f, 0.4f, 1f);

    /// <summary>Fog starts to show at this distance and is full at <see cref="FogEnd"/>; 0 turns it off.</summary>
    public static float FogStart = 0f;
    public static float FogEnd = 0f;
}
