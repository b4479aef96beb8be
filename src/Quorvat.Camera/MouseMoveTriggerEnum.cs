namespace com.quorvat.tools.camera;

/// <summary>Which mouse button enables mouse look; <see cref="None"/> always looks. Values are the engine's button numbers.</summary>
public enum MouseMoveTriggerEnum
{
    None = -1,
    LeftButton = 0,
    RightButton = 1,
}
