using System.Numerics;

namespace Nerimo.Platform;

/// <summary>A raw input event queued by a host between frames.</summary>
internal readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, int Button, KeyCode Key, char Character,
    InputDevice Device = InputDevice.Pointer);
