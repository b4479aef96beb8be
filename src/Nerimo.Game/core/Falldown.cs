using System.Numerics;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

/// <summary>Drops its object from a height onto the position it was placed at.</summary>
public class Falldown : Component
{
    public float FallDownHeight = 10f;

    /// <summary>Signed speed along the world y axis, units per second (a drop needs a negative value).</summary>
    public float Speed = 1f;
    private Vector3 _targetPosition;
    private bool _falling;
    private float _lastDistance;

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
        Transform.Position += new Vector3(0, Speed * GameTime.DeltaTime, 0);
        float d = Vector3.Distance(_targetPosition, Transform.Position);
        // The first step that leads away from the place ends the fall where the object is.
        if (d > _lastDistance) _falling = false;
        else _lastDistance = d;
    }
}
