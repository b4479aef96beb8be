using System.Numerics;
using System.Text;

namespace Nerimo.Platform;

/// <summary>
/// Input as the game sees it: hosts queue raw events between frames; at the start of a frame the
/// engine turns them into this frame's edges (went down, went up) and held states.
/// Screen positions have their origin at the bottom left, in pixels.
/// </summary>
public sealed class InputState
{
    /// <summary>
    /// Guards _queue only; the lists and sets that BeginFrame fills are read and written without
    /// it.
    /// </summary>
    private readonly object _lock = new();
    private readonly List<InputEvent> _queue = new();
    private readonly List<InputEvent> _frame = new();
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _down = new bool[3];
    private readonly bool[] _up = new bool[3];
    private readonly HashSet<KeyCode> _keysHeld = new();
    private readonly HashSet<KeyCode> _keysDown = new();
    private readonly HashSet<KeyCode> _keysUp = new();
    private readonly StringBuilder _typed = new();
    /// <summary>
    /// Pointer position at the end of the previous BeginFrame, the base for PointerDelta; it starts
    /// at zero, so the first movement is measured from the origin.
    /// </summary>
    private Vector2 _lastPosition;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The device of the last press or pointer movement (prompts and the focus ring follow it).</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>The gamepad's left stick, -1..1 per axis, up positive; zero inside the dead zone or without a pad.</summary>
    public Vector2 PadStick { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed during this frame.</summary>
    public string TypedText { get; private set; } = string.Empty;

    /// <summary>Where the pointer went down this frame (the down event's own position).</summary>
    public Vector2 PointerDownPosition { get; private set; }

    /// <summary>
    /// Buttons outside 0 to 2 read as false instead of indexing past the arrays.
    /// </summary>
    public bool GetPointerDown(int button = 0) => button is >= 0 and < 3 && _down[button];
    public bool GetPointerUp(int button = 0) => button is >= 0 and < 3 && _up[button];
    public bool GetPointer(int button = 0) => button is >= 0 and < 3 && _held[button];
    public bool GetKeyDown(KeyCode key) => _keysDown.Contains(key);
    public bool GetKeyUp(KeyCode key) => _keysUp.Contains(key);
    public bool GetKey(KeyCode key) => _keysHeld.Contains(key);

    /// <summary>This frame's raw events in order (for the UI system, which needs down and up positions).</summary>
    internal IReadOnlyList<InputEvent> FrameEvents => _frame;

    // Host side: thread-safe queueing.
    public void QueuePointerMove(Vector2 p) => Enqueue(new InputEvent(InputEventKind.PointerMove, p, 0, KeyCode.None, '\0'));
    public void QueuePointerDown(Vector2 p, int button = 0) => Enqueue(new InputEvent(InputEventKind.PointerDown, p, button, KeyCode.None, '\0'));
    public void QueuePointerUp(Vector2 p, int button = 0) => Enqueue(new InputEvent(InputEventKind.PointerUp, p, button, KeyCode.None, '\0'));
    public void QueueKeyDown(KeyCode k) => Enqueue(new InputEvent(InputEventKind.KeyDown, default, 0, k, '\0', InputDevice.Keyboard));
    public void QueueKeyUp(KeyCode k) => Enqueue(new InputEvent(InputEventKind.KeyUp, default, 0, k, '\0', InputDevice.Keyboard));
    /// <summary>A gamepad button, fed as the key it stands for (south Enter, east Escape, the d-pad arrows).</summary>
    public void QueuePadKeyDown(KeyCode k) => Enqueue(new InputEvent(InputEventKind.KeyDown, default, 0, k, '\0', InputDevice.Gamepad));
    public void QueuePadKeyUp(KeyCode k) => Enqueue(new InputEvent(InputEventKind.KeyUp, default, 0, k, '\0', InputDevice.Gamepad));
    public void QueuePadStick(Vector2 stick) => Enqueue(new InputEvent(InputEventKind.PadStick, stick, 0, KeyCode.None, '\0', InputDevice.Gamepad));

    /// <summary>
    /// A press and release at a point made on behalf of another device (a cursor steered by keys or a
    /// pad): it reaches the UI and the game like a click, and counts as a use of that device.
    /// </summary>
    public void QueueTap(Vector2 p, InputDevice device)
    {
        lock (_lock)
        {
            _queue.Add(new InputEvent(InputEventKind.PointerMove, p, 0, KeyCode.None, '\0', device));
            _queue.Add(new InputEvent(InputEventKind.PointerDown, p, 0, KeyCode.None, '\0', device));
            _queue.Add(new InputEvent(InputEventKind.PointerUp, p, 0, KeyCode.None, '\0', device));
        }
    }
    public void QueueCharacter(char c) => Enqueue(new InputEvent(InputEventKind.Character, default, 0, KeyCode.None, c));
    public void QueueScroll(float delta) => Enqueue(new InputEvent(InputEventKind.Scroll, new Vector2(0, delta), 0, KeyCode.None, '\0'));

    private void Enqueue(InputEvent e)
    {
        lock (_lock) _queue.Add(e);
    }

    internal void BeginFrame()
    {
        _frame.Clear();
        lock (_lock)
        {
            _frame.AddRange(_queue);
            _queue.Clear();
        }
        Array.Clear(_down);
        Array.Clear(_up);
        _keysDown.Clear();
        _keysUp.Clear();
        ScrollDelta = 0f;
        bool typed = _typed.Length > 0;
        _typed.Clear();
        for (int i = 0; i < _frame.Count; i++)
        {
            var e = _frame[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerMove: PointerPosition = e.Position; LastDevice = e.Device; break;
                case InputEventKind.PointerDown:
                    PointerPosition = e.Position;
                    LastDevice = e.Device;
                    if (e.Button is >= 0 and < 3)
                    {
                        if (!_down[e.Button]) PointerDownPosition = e.Position;
                        _down[e.Button] = true; _held[e.Button] = true;
                    }
                    break;
                case InputEventKind.PointerUp:
                    PointerPosition = e.Position;
                    if (e.Button is >= 0 and < 3) { _up[e.Button] = true; _held[e.Button] = false; }
                    break;
                case InputEventKind.KeyDown:
                    _keysDown.Add(e.Key); _keysHeld.Add(e.Key);
                    LastDevice = e.Device;
                    break;
                case InputEventKind.PadStick:
                    PadStick = e.Position;
                    if (e.Position != Vector2.Zero) LastDevice = InputDevice.Gamepad;
                    break;
                case InputEventKind.KeyUp: _keysUp.Add(e.Key); _keysHeld.Remove(e.Key); break;
                case InputEventKind.Character: _typed.Append(e.Character); break;
                case InputEventKind.Scroll: ScrollDelta += e.Position.Y; break;
            }
        }
        if (_typed.Length > 0) TypedText = _typed.ToString();
        else if (typed || TypedText.Length > 0) TypedText = string.Empty;
        PointerDelta = PointerPosition - _lastPosition;
        _lastPosition = PointerPosition;
    }
}
