using System.Globalization;
using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.camera;

/// <summary>
/// Circles a target: one finger or a mouse drag turns the camera around it, two fingers pinch to
/// zoom, the mouse wheel zooms.
/// </summary>
public class CameraOrbit : Component
{
    private enum StateEnum
    {
        Idle = 0,
        Dragging = 1,
        Pinching = 2,
    }

    /// <summary>The point the camera circles and looks at.</summary>
    public Transform? AimTarget;
    public MouseTriggerEnum MouseTrigger = MouseTriggerEnum.RightMouseButton;
    public bool AllowMouseWheelZoom = true;
    /// <summary>Turn per screen width dragged.</summary>
    public float HorizontalSpeed = 10f;
    /// <summary>Tilt per screen height dragged.</summary>
    public float VerticalSpeed = 10f;
    /// <summary>Steepest tilt, degrees.</summary>
    public float MaxAngle = 75f;
    /// <summary>Flattest tilt, degrees.</summary>
    public float MinAngle = 15f;
    public float WheelZoomSpeed = 10f;
    public float PinchZoomSpeed = 10f;
    public float MinDistance = 10f;
    public float MaxDistance = 50f;

    private float _distance;
    private float _horizontalAngle;
    private float _verticalAngle;
    private Vector2 _lastTouch;
    private Vector2 _deltaTouch = Vector2.Zero;
    private float _deltaWheel;
    private float _lastPinch;
    private float _deltaPinch;
    private StateEnum _state = StateEnum.Idle;

    /// <summary>Current distance to the target.</summary>
    public float Distance => _distance;
    /// <summary>Current turn about the target, degrees.</summary>
    public float HorizontalAngle => _horizontalAngle;
    /// <summary>Current tilt, degrees (negative above the target).</summary>
    public float VerticalAngle => _verticalAngle;

    /// <summary>Number of touches this frame; a desktop has none.</summary>
    protected virtual int TouchCount => 0;

    /// <summary>Screen position of touch <paramref name="index"/>.</summary>
    protected virtual Vector2 GetTouchPosition(int index) => Vector2.Zero;

    protected override void Start()
    {
        if (AimTarget == null)
        {
            Log.Error("CameraOrbit: AimTarget not set: " + Name);
            return;
        }
        Transform.LookAt(AimTarget.Position);
        var offset = Transform.Position - AimTarget.Position;
        _distance = offset.Length();
        // The orbit angles place the camera along their forward axis, so they are read from the
        // target-to-camera direction; the camera's own yaw and pitch point the other way and
        // would make it jump to the far side in its first frame.
        if (_distance > 1e-6f)
        {
            var direction = offset / _distance;
            _horizontalAngle = MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg;
            _verticalAngle = -MathF.Asin(Math.Clamp(direction.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        }
        _state = StateEnum.Idle;
    }

    protected override void Update()
    {
        if (AimTarget == null) return;

        _deltaTouch = Vector2.Zero;
        _deltaWheel = 0f;
        _deltaPinch = 0f;

        int touches = TouchCount;
        if (touches == 2)
        {
            float pinch = Vector2.Distance(GetTouchPosition(0), GetTouchPosition(1));
            if (_state == StateEnum.Pinching) _deltaPinch = _lastPinch - pinch;
            else _state = StateEnum.Pinching;
            _lastPinch = pinch;
            Log.Info("Deltapinch: " + _deltaPinch.ToString(CultureInfo.InvariantCulture));
        }
        else if (touches == 1)
        {
            Drag(GetTouchPosition(0));
        }
        else if (MouseDrags())
        {
            Drag(Input.MousePosition);
        }
        else
        {
            _state = StateEnum.Idle;
        }

        if (AllowMouseWheelZoom) _deltaWheel = Input.GetAxis("Mouse ScrollWheel") * WheelZoomSpeed * 0.1f;

        int width = Math.Max(1, Screen.Width);
        int height = Math.Max(1, Screen.Height);
        _horizontalAngle = Math.Clamp(WrapOnce(_horizontalAngle + HorizontalSpeed * (_deltaTouch.X / width) * 10f), -360f, 360f);
        _verticalAngle = Math.Clamp(WrapOnce(_verticalAngle + VerticalSpeed * (_deltaTouch.Y / height) * 10f), -MaxAngle, -MinAngle);
        _distance = Math.Clamp(_distance * (1f - _deltaWheel) + _deltaPinch / 1000f * PinchZoomSpeed, MinDistance, MaxDistance);

        var target = AimTarget.Position;
        var rotation = MathUtil.FromEuler(new Vector3(_verticalAngle, _horizontalAngle, 0f));
        Transform.Position = target + Vector3.Transform(Vector3.UnitZ, rotation) * _distance;
        Transform.LookAt(target);
    }

    private bool MouseDrags() => MouseTrigger switch
    {
        MouseTriggerEnum.None => true,
        MouseTriggerEnum.LeftMouseButton => Input.GetMouseButton(0),
        MouseTriggerEnum.RightMouseButton => Input.GetMouseButton(1),
        _ => false,
    };

    private void Drag(Vector2 position)
    {
        if (_state == StateEnum.Dragging) _deltaTouch = position - _lastTouch;
        else if (_state == StateEnum.Idle) _state = StateEnum.Dragging;
        _lastTouch = position;
    }

    private static float WrapOnce(float angle)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return angle;
    }
}
