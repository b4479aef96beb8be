namespace Nerimo.Platform;

/// <summary>The kind of device an input event came from.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
