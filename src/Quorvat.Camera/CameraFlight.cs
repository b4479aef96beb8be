using System.Numerics;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.camera;

/// <summary>
/// Free-flight camera: accelerated moves forward, sideways and up and down by keys, a boost key,
/// mouse look with a pitch limit, optional confinement to a bounds volume and a minimum height
/// above the ground.
/// </summary>
public class CameraFlight : Component
{
    private const float GroundProbeHeight = 1000f;
    private const float GroundProbeLength = 10000f;

    /// <summary>The last created instance.</summary>
    public static CameraFlight? Singleton;

    /// <summary>Multiplies all accelerations and moves.</summary>
    public float GlobalFactor = 1f;
    public TranslationSpaceEnum TranslationSpace = TranslationSpaceEnum.World;
    /// <summary>Top speed on every axis before boost.</summary>
    public float Speed = 10f;
    /// <summary>Speed gained or lost per second.</summary>
    public float Acceleration = 20f;
    public KeyCode MoveForwardKey = KeyCode.W;
    public KeyCode MoveBackwardsKey = KeyCode.S;
    public KeyCode StrafeLeftKey = KeyCode.A;
    public KeyCode StrafeRightKey = KeyCode.D;
    public KeyCode StrafeUpKey = KeyCode.E;
    public KeyCode StrafeDownKey = KeyCode.Q;
    public bool AllowMouseRotation = true;
    /// <summary>Pitch limit up and down, degrees.</summary>
    public float MaxVerticalRotation = 60f;
    public bool InvertMouseYAxis;
    public MouseMoveTriggerEnum MouseMoveTrigger = MouseMoveTriggerEnum.RightButton;
    public string MouseXAxis = "Mouse X";
    public string MouseYAxis = "Mouse Y";
    /// <summary>Degrees per unit of axis input.</summary>
    public float HorizontalSensivity = 1f;
    public float VerticalSensivity = 1f;
    public KeyCode BoostKey = KeyCode.None;
    public float BoostFactor = 3f;
    public bool KeepHeightOverGround;
    public float MinHeightOverGround = 1f;
    /// <summary>Layers that count as ground.</summary>
    public int GroundCollisionLayers;
    /// <summary>Optional confinement; a game sets its level bounds here.</summary>
    public IPointBounds? LevelBounds;

    /// <summary>Switches the height rule off.</summary>
    public bool IgnoreRestrictions { get; set; }

    private Vector3 _maxVelocity = Vector3.One;
    private Vector3 _acceleration = Vector3.One;
    private float _currentForwardVelocity;
    private float _currentHorizontalStrafeVelocity;
    private float _currentVerticalStrafeVelocity;
    private float _currentHeightOverGround = 1f;
#pragma warning disable IDE0052 // kept with the component's named state; nothing reads it
    private Vector3 _mousePosition;
#pragma warning restore IDE0052

    /// <summary>Fired in every frame in which a movement key or mouse look is active.</summary>
    public EventAction OnCameraMoved = new();
    /// <summary>Scene-bound twin of <see cref="OnCameraMoved"/>.</summary>
    public EngineEvent OnCameraMovedUE = new();

    public float ForwardVelocity => _currentForwardVelocity;
    public float HorizontalStrafeVelocity => _currentHorizontalStrafeVelocity;
    public float VerticalStrafeVelocity => _currentVerticalStrafeVelocity;
    /// <summary>Last measured height above the ground.</summary>
    public float HeightOverGround => _currentHeightOverGround;

    protected override void Awake() => Singleton = this;

    protected override void OnDestroy()
    {
        if (Singleton == this) Singleton = null;
    }

    protected override void Start()
    {
        _maxVelocity = new Vector3(Speed, Speed, Speed);
        _acceleration = new Vector3(Acceleration, Acceleration, Acceleration);
    }

    protected override void Update()
    {
        float dt = GameTime.DeltaTime;
        float boost = BoostKey != KeyCode.None && Input.GetKey(BoostKey) ? BoostFactor : 1f;

        UpdateVelocity(ref _currentForwardVelocity, MoveForwardKey, MoveBackwardsKey, _maxVelocity.Z, _acceleration.Z, boost, dt);
        UpdateVelocity(ref _currentHorizontalStrafeVelocity, StrafeRightKey, StrafeLeftKey, _maxVelocity.X, _acceleration.X, boost, dt);
        UpdateVelocity(ref _currentVerticalStrafeVelocity, StrafeUpKey, StrafeDownKey, _maxVelocity.Y, _acceleration.Y, boost, dt);

        if (AllowMouseRotation && MouseLookHeld()) Look();
        var mouse = Input.MousePosition;
        _mousePosition = new Vector3(mouse.X, mouse.Y, 0f);

        var start = Transform.Position;
        float scale = dt * GlobalFactor;
        Move(start, Vector3.UnitY * (_currentVerticalStrafeVelocity * scale));
        Move(start, Vector3.UnitX * (_currentHorizontalStrafeVelocity * scale));
        Move(start, Vector3.UnitZ * (_currentForwardVelocity * scale));

        KeepAboveGround();
    }

    private void UpdateVelocity(ref float v, KeyCode positiveKey, KeyCode negativeKey, float max, float acceleration, float boost, float dt)
    {
        if (Input.GetKey(positiveKey))
        {
            FireMoved();
            v += acceleration * dt * GlobalFactor * boost;
            if (v > max * boost) v = max * boost;
        }
        else if (Input.GetKey(negativeKey))
        {
            FireMoved();
            v -= acceleration * dt * GlobalFactor * boost;
            if (v < -max * boost) v = -max * boost;
        }
        else if (v > 0f)
        {
            // Above the normal top speed (after a boost) it brakes harder.
            float f = v > max ? BoostFactor : 1f;
            v -= acceleration * dt * GlobalFactor * f;
            if (f * v < 0f) v = 0f;
        }
        else if (v < 0f)
        {
            float f = v < -max ? BoostFactor : 1f;
            v += acceleration * dt * GlobalFactor * f;
            if (f * v > 0f) v = 0f;
        }
    }

    private bool MouseLookHeld() =>
        MouseMoveTrigger == MouseMoveTriggerEnum.None || Input.GetMouseButton((int)MouseMoveTrigger);

    private void Look()
    {
        FireMoved();
        Transform.RotateAround(Vector3.UnitY, Input.GetAxis(MouseXAxis) * HorizontalSensivity, worldSpace: true);
        float pitch = Input.GetAxis(MouseYAxis) * VerticalSensivity;
        if (!InvertMouseYAxis) pitch = -pitch;
        Transform.RotateAround(Transform.Right, pitch, worldSpace: true);

        var euler = Transform.EulerAngles;
        float x = euler.X;
        if (x > MaxVerticalRotation && x < 180f) x = MaxVerticalRotation;
        else if (x >= 180f && x < 360f - MaxVerticalRotation) x = 360f - MaxVerticalRotation;
        Transform.EulerAngles = new Vector3(x, euler.Y, 0f);
    }

    private void Move(Vector3 start, Vector3 delta)
    {
        if (delta == Vector3.Zero) return;
        var worldDelta = TranslationSpace == TranslationSpaceEnum.World ? delta : Transform.TransformDirection(delta);
        // Each move is judged on its own from where the frame began, so one blocked axis does not stop the others.
        if (LevelBounds != null && !LevelBounds.IsPointInside(start + worldDelta)) return;
        Transform.Position += worldDelta;
    }

    private void KeepAboveGround()
    {
        var ray = new Ray(Transform.Position + Vector3.UnitY * GroundProbeHeight, -Vector3.UnitY);
        if (Physics.Raycast(ray, out var hit, GroundProbeLength, GroundCollisionLayers))
            _currentHeightOverGround = hit.Distance - GroundProbeHeight;
        if (KeepHeightOverGround && !IgnoreRestrictions && _currentHeightOverGround < MinHeightOverGround)
        {
            Transform.Position += Vector3.UnitY * (MinHeightOverGround - _currentHeightOverGround);
            // The camera now stands at the minimum; keeping the old reading would lift it again
            // every frame in which the probe misses.
            _currentHeightOverGround = MinHeightOverGround;
        }
    }

    private void FireMoved()
    {
        OnCameraMoved.Fire();
        OnCameraMovedUE.Fire();
    }
}
