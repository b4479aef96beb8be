namespace com.quorvat.tools.camera;

/// <summary>Which mouse button drags an orbit camera; <see cref="None"/> drags with the bare mouse movement.</summary>
public enum MouseTriggerEnum
{
    None = 0,
    LeftMouseButton = 1,
    RightMouseButton = 2,
}
