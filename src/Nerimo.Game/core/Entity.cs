/*
 * Moves one spawned item and removes it when it is hit or drifts too far. Init has to come first:
 * it supplies the data, start position and direction and starts the wobble tweens. Update then
 * advances a hidden straight-line position and derives the visible one from it, while the tweens
 * change the wobble fields in between. Hit announces the hit, plays the sound and effect and
 * destroys the object. Fish reuses Init and Hit but replaces Start, Update and StartWobble.
 */
using System.Numerics;
using Nerimo.Platform;

/// <summary>
/// One floating item: drifts in its spawner's direction with a jittering speed, wobbles, spins, is
/// drawn through the level's shape offset and removes itself outside the outer bounds.
/// </summary>
public class Entity : Component
{
    public EntityData? EntityData;
    public bool IsDead;
    public EntityData.SpawnDefinition? SpawnDefinition;
    protected Vector3 _direction;
    /// <summary>
    /// Update overwrites Transform.Position from this value, so moving the transform alone does not
    /// last.
    /// </summary>
    protected Vector3 _position;
    protected float _horizontalSineTranslation;
    protected float _verticalSineTranslation;
    protected float _rotationSpeed;
    protected Transform? _effectsContainer;

    public GameData? GameData => GameController.Singleton?.GameData;

    /// <summary>The simulated position, before the level offset and the wobble.</summary>
    public Vector3 SimulatedPosition => _position;

    public float HorizontalSineTranslation => _horizontalSineTranslation;
    public float VerticalSineTranslation => _verticalSineTranslation;
    public float RotationSpeed => _rotationSpeed;

    /// <summary>Raised when an entity is hit, before it is removed (the run report counts hits).</summary>
    public static event Action<Entity>? OnAnyHit;

    /// <summary>
    /// Meant to run once per object: a second call would multiply the scale again and add another
    /// pair of tweens.
    /// </summary>
    public void Init(EntityData entityData, Vector3 position, Vector3 direction, EntityData.SpawnDefinition spawnDefinition)
    {
        SpawnDefinition = spawnDefinition;
        EntityData = entityData;
        _direction = direction;
        _rotationSpeed = entityData.RotationSpeed * GameRandom.Value;
        // Items heading left are mirrored through their first child, which leaves the root's own
        // scale and rotation alone. Without a child nothing is flipped.
        if (direction.X < 0f && Transform.ChildCount > 0)
        {
            var visual = Transform.GetChild(0);
            var s = visual.LocalScale;
            visual.LocalScale = new Vector3(-s.X, s.Y, s.Z);
        }
        Transform.LocalScale *= spawnDefinition.Scaling;
        _position = position;
        Transform.Position = position;
        if (entityData.RotationSpeed != 0f)
            Transform.LocalEulerAngles += new Vector3(0, 0, GameRandom.Value * 360f);
        _verticalSineTranslation = GameRandom.Value;
        _horizontalSineTranslation = GameRandom.Value;
        StartWobble(spawnDefinition.ParallaxFactor);
    }

    protected virtual void StartWobble(float parallax)
    {
        // A higher parallax wobbles faster: 2 gives half a second each way. Zero falls back to one
        // second, avoiding a division by zero. Each tween runs between its random start value and
        // 1, so items differ in both range and timing.
        float halfSwing = parallax != 0f ? 1f / parallax : 1f;
        Tweens.To(() => _horizontalSineTranslation, v => _horizontalSineTranslation = v, 1f, halfSwing)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(SceneObject);
        Tweens.To(() => _verticalSineTranslation, v => _verticalSineTranslation = v, 1f, halfSwing)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(SceneObject);
    }

    protected override void Start()
    {
        IsDead = false;
        _effectsContainer = Engine.FindWithTag("EffectsContainer")?.Transform;
    }

    /// <summary>
    /// Stands still while paused, after time is over, or without a controller or data. As an
    /// example of the drift, MinVelocity 2, MaxVelocity 5 and a draw of 0.5 give 2 × 0.5 × 3 = 3
    /// units per second for that frame.
    /// </summary>
    protected override void Update()
    {
        var gc = GameController.Singleton;
        if (IsDead || gc == null || gc.GameState == GameStateEnum.Paused) return;
        if (gc.Level != null && gc.Level.IsTimeOver) return;
        var data = EntityData;
        if (data == null) return;
        float dt = GameTime.DeltaTime;
        // The speed jitters every frame: Min × r × (Max − Min), the factors applied one after another.
        _position += _direction * data.MinVelocity * GameRandom.Value * (data.MaxVelocity - data.MinVelocity) * dt;
        var wobble = new Vector3(_horizontalSineTranslation * data.HorizontalSineTranslationFactor,
                                 _verticalSineTranslation * data.VerticalSineTranslationFactor, 0f);
        var level = gc.Level;
        // The offset is looked up from the straight path and never written back to it, so the bend
        // does not accumulate from frame to frame.
        var offset = level != null && level.IsAlive ? level.LevelShapeEntityPositionOffset(_position) : Vector3.Zero;
        var shown = _position + offset + wobble;
        Transform.Position = shown;
        if (_rotationSpeed != 0f) Transform.LocalEulerAngles += new Vector3(0, 0, _rotationSpeed * dt);
        var outer = gc.GameData?.Level?.OuterBounds ?? new Vector2(12, 12);
        // The test uses the visible position, so bend and wobble count too. Exactly on the bound
        // still stays; with the fallback of 12, an x of 12.1 is removed.
        if (MathF.Abs(shown.X) > outer.X || MathF.Abs(shown.Y) > outer.Y) Engine.Destroy(SceneObject);
    }

    public void Hit()
    {
        // Raised first, so listeners still find the entity in place with its data.
        OnAnyHit?.Invoke(this);
        if (!string.IsNullOrEmpty(EntityData?.AudioGroupHit)) GameController.Singleton?.PlaySound(EntityData.AudioGroupHit);
        var effect = EntityData?.DestroyedEffectObject;
        var engine = Engine.Current;
        if (effect != null && engine != null)
        {
            var position = Transform.Position;
            // The container can be gone, or never looked up, as for a Fish with its empty Start;
            // the effect is then created without a parent. Its world position is set afterwards,
            // so it appears where the item was either way.
            var fx = engine.Instantiate(effect, _effectsContainer != null && _effectsContainer.SceneObject.IsAlive ? _effectsContainer : null);
            if (fx != null) fx.Transform.Position = position;
        }
        Engine.Destroy(SceneObject);
    }
}
