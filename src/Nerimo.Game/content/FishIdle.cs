using System.Numerics;
using Nerimo.Platform;

/// <summary>
/// Keeps a fish alive on screen: its body bobs and turns a little. Only the visual moves, so the
/// fish's collider stays where the fish is.
/// </summary>
public class FishIdle : Component
{
    public float BobHeight = 0.12f;
    public float TurnAngle = 10f;
    public float Speed = 0.7f;
    private Vector3 _basePosition;
    private float _phase;

    protected override void Start()
    {
        _basePosition = Transform.LocalPosition;
        _phase = GameRandom.Value * 6.28f;
    }

    protected override void Update()
    {
        var level = GameController.Singleton?.Level;
        if (level != null && level.IsTimeOver) return;
        float t = GameTime.Time * Speed * MathF.PI * 2f + _phase;
        Transform.LocalPosition = _basePosition + new Vector3(0, MathF.Sin(t) * BobHeight, 0);
        Transform.LocalEulerAngles = new Vector3(0, MathF.Sin(t * 0.5f) * TurnAngle, MathF.Sin(t + 1f) * TurnAngle * 0.4f);
    }
}
