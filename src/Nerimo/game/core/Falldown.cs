using System.Numerics;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

/// <summary>Drops its object from a height onto the position it was placed at.</summary>
public class Falldown : Component
{
    public float FallDownHeight = 10f;

    /// <summary>Fall speed in units per second; the sign does not matter, the object always moves toward its place.</summary>
    public float Speed = 1f;
    private Vector3 _targetPosition;
    private bool _falling;
    public float _lastDistance;

    public bool IsFalling => _falling;

    protected override void Start() => EngineTools.InvokeNextFrame(this, BeginFall);

    private void BeginFall()
    {
        _targetPosition = Transform.Position;
        var p = _targetPosition;
        Transform.Position = new Vector3(p.X, FallDownHeight, p.Z);
        _falling = true;
        _lastDistance = 2147483648f;
    }

    protected override void Update()
    {
        if (!_falling) return;
        var pos = Transform.Position;
        float toGo = _targetPosition.Y - pos.Y;
        float step = MathF.Abs(Speed) * GameTime.DeltaTime;
        if (MathF.Abs(toGo) <= step)
        {
            // Land exactly on the place instead of overshooting it.
            Transform.Position = _targetPosition;
            _lastDistance = 0f;
            _falling = false;
            return;
        }
        Transform.Position = pos + new Vector3(0, MathF.Sign(toGo) * step, 0);
        _lastDistance = Vector3.Distance(_targetPosition, Transform.Position);
    }
}
