/*
 * Tells InputState.BeginFrame which fields of an InputEvent to apply.
 */
namespace Nerimo.Platform;

internal enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
    Character,
    /// <summary>
    /// The delta travels in Position.Y.
    /// </summary>
    Scroll,
    PadStick,
}
