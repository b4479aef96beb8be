using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.camera;

/// <summary>Spins its object about its local axes at a number of turns per second.</summary>
public class RotateSelf : Component
{
    /// <summary>Turns per second about each local axis.</summary>
    public Vector3 RotationSpeed = Vector3.Zero;
    public bool Playing = true;

    private Vector3 _startAngles;
    private Vector3 _currentAngles;

    protected override void Start()
    {
        _startAngles = Transform.LocalEulerAngles;
        _currentAngles = _startAngles;
    }

    protected override void Update()
    {
        if (!Playing) return;
        var step = NormalizeAngles(RotationSpeed * (GameTime.DeltaTime * 360f));
        // Kept within a turn so long runs do not lose precision; the rotation is the same.
        _currentAngles = MathUtil.Repeat360(_currentAngles + step);
        Transform.LocalEulerAngles = _currentAngles;
    }

    /// <summary>Optionally back to the starting angles, then spins.</summary>
    public void Play(bool resetBeforeStart)
    {
        if (resetBeforeStart) ResetRotation();
        Playing = true;
    }

    /// <summary>Optionally back to the starting angles, then stops.</summary>
    public void Stop(bool resetRotation)
    {
        if (resetRotation) ResetRotation();
        Playing = false;
    }

    /// <summary>Back to the starting angles at once.</summary>
    public void ResetRotation()
    {
        _currentAngles = _startAngles;
        Transform.LocalEulerAngles = _currentAngles;
    }

    private static Vector3 NormalizeAngles(Vector3 angles) => new(
        angles.X < 0f ? angles.X + 360f : angles.X,
        angles.Y < 0f ? angles.Y + 360f : angles.Y,
        angles.Z < 0f ? angles.Z + 360f : angles.Z);
}
