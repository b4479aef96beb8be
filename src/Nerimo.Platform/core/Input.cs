/*
 * Forwards each read to the input state of the current engine, looked up anew on every call, so
 * results change only when that engine begins a frame. With no engine running, reads give neutral
 * values: zero, false or an empty string.
 */
using System.Numerics;

namespace Nerimo.Platform;

/// <summary>The current engine's input, for game code.</summary>
public static class Input
{
    /// <summary>
    /// Null while no engine is current, which is why each member below supplies its own fallback.
    /// </summary>
    private static InputState? State => Engine.Current?.Input;

    public static Vector2 MousePosition => State?.PointerPosition ?? Vector2.Zero;
    public static bool GetMouseButtonDown(int button) => State?.GetPointerDown(button) ?? false;
    public static bool GetMouseButtonUp(int button) => State?.GetPointerUp(button) ?? false;
    public static bool GetMouseButton(int button) => State?.GetPointer(button) ?? false;
    public static bool GetKeyDown(KeyCode key) => State?.GetKeyDown(key) ?? false;
    public static bool GetKeyUp(KeyCode key) => State?.GetKeyUp(key) ?? false;
    public static bool GetKey(KeyCode key) => State?.GetKey(key) ?? false;
    /// <summary>
    /// Also served by GetAxis as "Mouse ScrollWheel", unscaled, unlike the pointer axes.
    /// </summary>
    public static float MouseScrollDelta => State?.ScrollDelta ?? 0f;
    public static string InputString => State?.TypedText ?? string.Empty;

    /// <summary>Named axes: "Mouse X", "Mouse Y" (pointer movement this frame), "Mouse ScrollWheel".</summary>
    public static float GetAxis(string name) => name switch
    {
        "Mouse X" => (State?.PointerDelta.X ?? 0f) * 0.1f,
        "Mouse Y" => (State?.PointerDelta.Y ?? 0f) * 0.1f,
        "Mouse ScrollWheel" => MouseScrollDelta,
        _ => 0f,
    };
}
