using System.Numerics;

namespace Nerimo.Platform;

/// <summary>
/// A short burst of particles that fly out, slow down, fade, and then remove their object.
/// Used for hit effects; the renderer draws the particles as small spheres.
/// </summary>
public sealed class ParticleBurst : Component, IReusableComponent
{
    public int Count = 16;
    public float Speed = 3f;
    public float Lifetime = 0.6f;
    public float Size = 0.12f;
    public float Gravity = 1.5f;
    public float Drag = 2f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);
    public bool DestroyWhenDone = true;

    internal Vector3[]? Positions;
    internal Vector3[]? Velocities;
    // A reused burst plays on the arrays of its last play.
    private Vector3[]? _sparePositions;
    private Vector3[]? _spareVelocities;
    private Settings _built;

    private struct Settings
    {
        public int Count;
        public float Speed, Lifetime, Size, Gravity, Drag;
        public Color StartColor, EndColor;
        public bool DestroyWhenDone;
    }
    public float Age { get; private set; }

    public bool IsPlaying => Positions != null && Age < Lifetime;

    public IReadOnlyList<Vector3>? ParticlePositions => Positions;

    protected override void Start() => Play();

    public void Play()
    {
        Age = 0f;
        Positions ??= _sparePositions != null && _sparePositions.Length == Count ? _sparePositions : new Vector3[Count];
        Velocities ??= _spareVelocities != null && _spareVelocities.Length == Count ? _spareVelocities : new Vector3[Count];
        var origin = Transform.Position;
        for (int i = 0; i < Count; i++)
        {
            // Spread evenly around a sphere with some jitter, so each burst looks full.
            float u = GameRandom.Value * 2f - 1f;
            float a = GameRandom.Value * MathF.PI * 2f;
            float r = MathF.Sqrt(1f - u * u);
            var dir = new Vector3(r * MathF.Cos(a), u, r * MathF.Sin(a));
            Positions[i] = origin;
            Velocities[i] = dir * Speed * (0.5f + 0.5f * GameRandom.Value);
        }
    }

    public Color CurrentColor => Color.Lerp(StartColor, EndColor, Lifetime > 0 ? Age / Lifetime : 1f);

    protected override void Update()
    {
        if (Positions == null || Velocities == null) return;
        float dt = GameTime.DeltaTime;
        Age += dt;
        float damp = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < Positions.Length; i++)
        {
            Velocities[i] = Velocities[i] * damp + new Vector3(0, -Gravity * dt, 0);
            Positions[i] += Velocities[i] * dt;
        }
        if (Age >= Lifetime && DestroyWhenDone) Engine.Destroy(SceneObject);
    }

    void IReusableComponent.OnBuilt()
    {
        // A tree built ahead of time also has its particles ready, so its first play allocates nothing.
        _sparePositions = new Vector3[Count];
        _spareVelocities = new Vector3[Count];
        RememberSettings();
    }

    private void RememberSettings() => _built = new Settings
    {
        Count = Count,
        Speed = Speed,
        Lifetime = Lifetime,
        Size = Size,
        Gravity = Gravity,
        Drag = Drag,
        StartColor = StartColor,
        EndColor = EndColor,
        DestroyWhenDone = DestroyWhenDone,
    };

    void IReusableComponent.OnReuse()
    {
        var b = _built;
        (Count, Speed, Lifetime, Size, Gravity, Drag) = (b.Count, b.Speed, b.Lifetime, b.Size, b.Gravity, b.Drag);
        (StartColor, EndColor, DestroyWhenDone) = (b.StartColor, b.EndColor, b.DestroyWhenDone);
        _sparePositions = Positions ?? _sparePositions;
        _spareVelocities = Velocities ?? _spareVelocities;
        Positions = null;
        Velocities = null;
        Age = 0f;
    }
}
