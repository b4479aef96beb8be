using System.Numerics;
using Nerimo.Platform;

/// <summary>
/// Plays a match without a mouse: a cursor over the sea steered by the arrow keys, WASD or a pad's
/// stick, faster the longer it is held; Space, Enter or the pad's south button tap where it stands.
/// The tap goes in as a press and release at that point, so it takes the same way as a click.
/// </summary>
public class SeaCursor : Component
{
    /// <summary>Speeds in screen heights per second: at the first moment of a push, and after <see cref="RampTime"/>.</summary>
    public float StartSpeed = 0.35f;
    public float TopSpeed = 2.0f;

    /// <summary>Seconds of holding until the top speed.</summary>
    public float RampTime = 0.3f;

    /// <summary>
    /// A tap from keys or a pad goes to the nearest thing within this share of the screen height
    /// around the cursor (fish too): steering is coarser than pointing.
    /// </summary>
    public float AssistRadius = 0.06f;

    /// <summary>The ring shown where the cursor is while keys or a pad are in use.</summary>
    public RectTransform? Marker;

    private Vector2 _position = new(float.NaN, float.NaN);
    private float _held;
    private bool _active;
    // Kept between taps, so a tap allocates nothing.
    private readonly List<Entity> _entities = new(256);

    /// <summary>The cursor in screen pixels (origin bottom left).</summary>
    public Vector2 Position => _position;

    /// <summary>True while the cursor steers: a match is running and its clock has not run out.</summary>
    public bool IsSteering => _active;

    protected override void OnDisable()
    {
        SetKeysToUi(true);
        if (Marker != null) Marker.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        var gc = GameController.Singleton;
        var engine = Engine.Current;
        bool active = gc != null && engine != null && gc.GameState == GameStateEnum.Running && !(gc.Level?.IsTimeOver ?? false);
        if (active != _active)
        {
            _active = active;
            SetKeysToUi(!active);
            _held = 0f;
        }
        var input = engine?.Input;
        if (input == null || !active)
        {
            ShowMarker(false);
            return;
        }
        var screen = new Vector2(Screen.Width, Screen.Height);
        if (float.IsNaN(_position.X) || input.LastDevice == InputDevice.Pointer) _position = input.LastDevice == InputDevice.Pointer && input.PointerPosition != Vector2.Zero ? input.PointerPosition : screen * 0.5f;

        var dir = Vector2.Zero;
        if (Input.GetKey(KeyCode.Left) || Input.GetKey(KeyCode.A)) dir.X -= 1f;
        if (Input.GetKey(KeyCode.Right) || Input.GetKey(KeyCode.D)) dir.X += 1f;
        if (Input.GetKey(KeyCode.Up) || Input.GetKey(KeyCode.W)) dir.Y += 1f;
        if (Input.GetKey(KeyCode.Down) || Input.GetKey(KeyCode.S)) dir.Y -= 1f;
        if (dir != Vector2.Zero) dir = Vector2.Normalize(dir);
        else dir = input.PadStick;
        float push = MathF.Min(1f, dir.Length());
        float dt = GameTime.DeltaTime;
        if (push > 0f)
        {
            _held += dt;
            float ramp = RampTime <= 0f ? 1f : MathF.Min(1f, _held / RampTime);
            float speed = (StartSpeed + (TopSpeed - StartSpeed) * ramp) * screen.Y;
            _position += dir * speed * dt;
            _position = Vector2.Clamp(_position, Vector2.Zero, screen);
        }
        else
        {
            _held = 0f;
        }

        // The key that just pressed a button (the one that resumed the match) is not also a tap.
        bool submitted = UiSystem.Current?.Focus.SubmittedThisFrame ?? false;
        if (!submitted && (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Enter)))
            input.QueueTap(Aim(_position), input.LastDevice == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard);
        ShowMarker(input.LastDevice != InputDevice.Pointer);
    }

    private Vector2 Aim(Vector2 at)
    {
        var cam = Camera.Main;
        if (cam == null || AssistRadius <= 0f) return at;
        float best = AssistRadius * Screen.Height;
        best *= best;
        var aim = at;
        Engine.FindObjectsOfType(_entities);
        for (int i = 0; i < _entities.Count; i++)
        {
            var e = _entities[i];
            if (e.SceneObject.IsDestroyPending) continue;
            var s = cam.WorldToScreenPoint(e.Transform.Position);
            if (s.Z <= 0f) continue;
            var p = new Vector2(s.X, s.Y);
            float d = Vector2.DistanceSquared(p, at);
            if (d < best) { best = d; aim = p; }
        }
        _entities.Clear();
        return aim;
    }

    private void ShowMarker(bool show)
    {
        if (Marker == null) return;
        if (Marker.SceneObject.ActiveSelf != show) Marker.SceneObject.SetActive(show);
        if (!show || Screen.Width <= 0 || Screen.Height <= 0) return;
        var at = new Vector2(_position.X / Screen.Width, _position.Y / Screen.Height);
        if (Marker.AnchorMin != at)
        {
            Marker.AnchorMin = at;
            Marker.AnchorMax = at;
        }
    }

    private static void SetKeysToUi(bool on)
    {
        var ui = UiSystem.Current;
        if (ui != null) ui.Focus.KeysEnabled = on;
    }
}
