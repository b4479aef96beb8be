using System.Numerics;
using Nerimo.Platform;

/// <summary>
/// A fish: swims calmly in its spawner's direction (no wobble, no spin, no level bend), speeds up after
/// a while and is gone once it has left the picture ahead of it. A fish that does not swim stays put.
/// </summary>
public class Fish : Entity
{
    // Screen pixels beyond the edge before a leaving fish counts as gone.
    private const float OffScreenMargin = 80f;
    private float _age;

    public FishData? FishData => EntityData as FishData;

    /// <summary>Seconds this fish has been swimming (paused time not counted).</summary>
    public float Age => _age;

    /// <summary>The speed it swims at now.</summary>
    public float CurrentSpeed
    {
        get
        {
            var data = FishData;
            if (data == null || data.SwimSpeed <= 0f) return 0f;
            if (data.LeaveAfter <= 0f || _age < data.LeaveAfter) return data.SwimSpeed;
            // Eases up to the leave speed over a second, so it does not jump.
            float k = MathF.Min(1f, _age - data.LeaveAfter);
            return data.SwimSpeed + (data.LeaveSpeed - data.SwimSpeed) * k * k;
        }
    }

    /// <summary>The way it swims (and darts off when hit).</summary>
    public Vector3 SwimDirection => _direction;

    // No wobble: the body's own idle motion keeps it alive.
    protected override void StartWobble(float parallax) { }

    protected override void Start() { }

    protected override void Update()
    {
        var gc = GameController.Singleton;
        if (IsDead || gc == null || gc.GameState == GameStateEnum.Paused) return;
        if (gc.Level != null && gc.Level.IsTimeOver) return;
        float speed = CurrentSpeed;
        if (speed <= 0f) return;
        float dt = GameTime.DeltaTime;
        _age += dt;
        _position += _direction * speed * dt;
        Transform.Position = _position;
        if (HasLeft(_position, _direction, gc.GameData?.Level?.OuterBounds ?? new Vector2(32, 17))) Engine.Destroy(SceneObject);
    }

    /// <summary>Gone when it is past the outer bounds, or off the screen on the side it swims toward.</summary>
    private static bool HasLeft(Vector3 p, Vector3 direction, Vector2 outer)
    {
        if (MathF.Abs(p.X) > outer.X * 2f || MathF.Abs(p.Y) > outer.Y * 2f) return true;
        var cam = Camera.Main;
        if (cam == null) return MathF.Abs(p.X) > outer.X || MathF.Abs(p.Y) > outer.Y;
        var s = cam.WorldToScreenPoint(p);
        if (s.Z <= 0f) return true;
        if (direction.X > 0f) return s.X > Screen.Width + OffScreenMargin;
        if (direction.X < 0f) return s.X < -OffScreenMargin;
        if (direction.Y > 0f) return s.Y > Screen.Height + OffScreenMargin;
        return s.Y < -OffScreenMargin;
    }
}
