using System.Numerics;
using Nerimo.Platform;
using Raylib_cs;

namespace Nerimo.Desktop;

/// <summary>Feeds the window's mouse, wheel, keys and typed characters into the engine's input queue.</summary>
public sealed class RaylibInput : IDisposable
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] _keys = BuildKeyTable();
    private static readonly MouseButton[] _buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    private static readonly KeyCode[] _byRaylib = BuildReverseTable();
    private readonly bool[] _pressedNow = new bool[_byRaylib.Length];
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private static readonly (GamepadButton Pad, KeyCode Key)[] _padButtons =
    {
        (GamepadButton.RightFaceDown, KeyCode.Enter), (GamepadButton.RightFaceRight, KeyCode.Escape),
        (GamepadButton.MiddleRight, KeyCode.Escape), (GamepadButton.LeftFaceUp, KeyCode.Up),
        (GamepadButton.LeftFaceDown, KeyCode.Down), (GamepadButton.LeftFaceLeft, KeyCode.Left),
        (GamepadButton.LeftFaceRight, KeyCode.Right),
    };
    private const int MaxPads = 4;
    private const float StickDeadZone = 0.2f;
    private Vector2 _lastStick;

    /// <summary>Set when F11 or Alt+Enter was pressed since the host last cleared it.</summary>
    public bool FullscreenToggleAsked;
    private readonly X11ButtonWatch? _watch = X11ButtonWatch.TryOpen();
    private readonly QuickClickKeeper _quickClicks = new(_buttons.Length);
    private readonly int[] _rawPresses = new int[_buttons.Length];
    private readonly int[] _rawReleases = new int[_buttons.Length];

    /// <summary>Queues what happened since the last frame; call once before each engine frame.</summary>
    public void Feed(InputState input, int screenHeight)
    {
        // Raylib's origin is the top left; the engine's is the bottom left.
        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X, screenHeight - m.Y);
        if (p != _lastPointer)
        {
            input.QueuePointerMove(p);
            _lastPointer = p;
        }
        _watch?.Drain(_rawPresses, _rawReleases);
        bool inWindow = Raylib.IsCursorOnScreen();
        for (int b = 0; b < _buttons.Length; b++)
        {
            bool pressed = Raylib.IsMouseButtonPressed(_buttons[b]), released = Raylib.IsMouseButtonReleased(_buttons[b]);
            if (pressed) input.QueuePointerDown(p, b);
            if (released) input.QueuePointerUp(p, b);
            // A press released before the poll shows neither edge; the display's own count still has it.
            if (_watch != null && _quickClicks.Step(b, _rawPresses[b], _rawReleases[b], pressed, released, Raylib.IsMouseButtonDown(_buttons[b]), inWindow))
            {
                input.QueuePointerDown(p, b);
                input.QueuePointerUp(p, b);
            }
            _rawPresses[b] = 0;
            _rawReleases[b] = 0;
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.QueueScroll(wheel);

        // Key presses come from Raylib's queue, which keeps a press even when the key was released again
        // before this frame (a quick tap, or a synthetic key event); such a key is released here too.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k == (int)KeyboardKey.F11) FullscreenToggleAsked = true;
            // Alt+Enter belongs to the window; the game never sees that Enter.
            if ((k == (int)KeyboardKey.Enter || k == (int)KeyboardKey.KpEnter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)))
            {
                FullscreenToggleAsked = true;
                continue;
            }
            if (k <= 0 || k >= _byRaylib.Length || _byRaylib[k] == KeyCode.None) continue;
            input.QueueKeyDown(_byRaylib[k]);
            _pressedNow[k] = true;
        }
        for (int i = 0; i < _keys.Length; i++)
        {
            var (key, rl) = _keys[i];
            int k = (int)rl;
            if (Raylib.IsKeyReleased(rl) || (_pressedNow[k] && !Raylib.IsKeyDown(rl))) input.QueueKeyUp(key);
            _pressedNow[k] = false;
        }

        FeedPads(input);

        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000)
            {
                input.QueueCharacter((char)c);
            }
            else if (c <= 0x10FFFF)
            {
                int v = c - 0x10000;
                input.QueueCharacter((char)(0xD800 + (v >> 10)));
                input.QueueCharacter((char)(0xDC00 + (v & 0x3FF)));
            }
        }
    }

    // Every pad that is plugged in counts, also one plugged in while the game runs; its buttons stand
    // in for the keys that do the same (south Enter, east and start Escape, the d-pad the arrows).
    private void FeedPads(InputState input)
    {
        var stick = Vector2.Zero;
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            for (int i = 0; i < _padButtons.Length; i++)
            {
                var (button, key) = _padButtons[i];
                if (Raylib.IsGamepadButtonPressed(pad, button)) input.QueuePadKeyDown(key);
                if (Raylib.IsGamepadButtonReleased(pad, button)) input.QueuePadKeyUp(key);
            }
            // Raylib's stick is y-down; the engine's screen is y-up.
            var s = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            if (s.Length() > stick.Length()) stick = s;
        }
        float len = stick.Length();
        stick = len < StickDeadZone ? Vector2.Zero : stick / len * MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        if (stick != _lastStick)
        {
            input.QueuePadStick(stick);
            _lastStick = stick;
        }
    }

    public void Dispose() => _watch?.Dispose();

    private static KeyCode[] BuildReverseTable()
    {
        int max = 0;
        foreach (var (_, rl) in _keys) max = Math.Max(max, (int)rl);
        var table = new KeyCode[max + 1];
        foreach (var (key, rl) in _keys) table[(int)rl] = key;
        return table;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Enter, KeyboardKey.Enter),
            (KeyCode.Enter, KeyboardKey.KpEnter), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right),
            (KeyCode.Up, KeyboardKey.Up), (KeyCode.Down, KeyboardKey.Down), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
