namespace Nerimo.Platform;

/// <summary>Game time of the running engine. All durations are seconds.</summary>
public static class GameTime
{
    /// <summary>Duration of the current frame.</summary>
    public static float DeltaTime => Engine.Current?.DeltaTime ?? 0f;

    /// <summary>Game time since the engine started, at the start of the current frame.</summary>
    public static float Time => (float)(Engine.Current?.Time ?? 0d);

    /// <summary>Game time in double precision, for waits.</summary>
    public static double TimeAsDouble => Engine.Current?.Time ?? 0d;

    /// <summary>Number of the current frame (the first frame is 1).</summary>
    public static int FrameCount => Engine.Current?.FrameCount ?? 0;
}
