namespace Nerimo.Platform;

/// <summary>The screen (window) size in pixels.</summary>
public static class Screen
{
    public static int Width => Engine.Current?.ScreenWidth ?? 1280;
    public static int Height => Engine.Current?.ScreenHeight ?? 720;
}
