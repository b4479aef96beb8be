using System.Numerics;
using Nerimo.Platform;

/// <summary>
/// Creates entities of the kinds it knows, each on its own schedule: cooldown kinds again and again,
/// exact-number kinds a fixed number of times at random moments of the match.
/// </summary>
public class Spawner : Component
{
    public enum SpawnDirectionEnum
    {
        Right = 0,
        Left = 1,
        Up = 2,
        Down = 3,
    }

    /// <summary>The drawn spawn times of one exact-number kind.</summary>
    public class ExactSpawnData
    {
        public EntityData? EntityData;
        public List<float> SpawnTimes = new();
        public int SpawnIndex;

        /// <summary>Replaces the times by the same values in ascending order (a stable sort).</summary>
        public void SortSpawnTimes() => SpawnTimes = SpawnTimes.OrderBy(t => t).ToList();
    }

    public SpawnDirectionEnum SpawnDirection = SpawnDirectionEnum.Up;
    public Vector3 SpawnDimension;
    public float ParallaxFactor = 1f;
    public float Scaling = 1f;
    public float SpawnCooldownFactor = 1f;
    public string EntitiesResourceFolder = "";
    public EntityData[] ManualEntities = Array.Empty<EntityData>();
    public float ManualSpawnFactor = 1f;

    /// <summary>The most entities of this spawner alive at once; 0: no cap. A spawn that would pass it is skipped.</summary>
    public int MaxAlive;
    public GameData? GameData;

    // Kinds in the order they were added, with the seconds until their next cooldown spawn.
    private readonly List<EntityData> _kinds = new();
    private readonly Dictionary<EntityData, float> _entityDatas = new(ReferenceEqualityComparer.Instance);
    private Transform? _entityContainer;
    private readonly List<ExactSpawnData> _exactSpawns = new();

    // Only kept with a cap: the entities this spawner made that may still be alive.
    private readonly List<Entity> _alive = new();

    public bool UseManual => ManualEntities != null && ManualEntities.Length > 0;

    public Vector3 SpawnDirectionVector => SpawnDirection switch
    {
        SpawnDirectionEnum.Right => new Vector3(1, 0, 0),
        SpawnDirectionEnum.Left => new Vector3(-1, 0, 0),
        SpawnDirectionEnum.Up => new Vector3(0, 1, 0),
        SpawnDirectionEnum.Down => new Vector3(0, -1, 0),
        _ => new Vector3(0, 1, 0),
    };

    public IReadOnlyList<EntityData> Kinds => _kinds;
    public IReadOnlyList<ExactSpawnData> ExactSpawns => _exactSpawns;
    public float CooldownOf(EntityData kind) => _entityDatas.TryGetValue(kind, out var v) ? v : 0f;

    public void Init(GameData? gameData)
    {
        GameData = gameData;
        for (int i = 0; i < _kinds.Count; i++) _entityDatas[_kinds[i]] = GameRandom.Value * _kinds[i].MaxSpawnCooldown;
    }

    protected override void Start()
    {
        _entityContainer = Engine.FindWithTag("EntitiesContainer")?.Transform;
        if (UseManual)
        {
            GameData = GameController.Singleton?.GameData;
            foreach (var kind in ManualEntities)
            {
                if (kind == null) continue;
                if (_entityDatas.ContainsKey(kind))
                {
                    Log.Error("Spawner: " + Name + " lists the entity kind " + kind.Id + " twice; set-up stopped there");
                    break;
                }
                AddKind(kind);
            }
            Init(GameController.Singleton?.GameData ?? GameData);
        }
        else
        {
            foreach (var kind in LoadKinds(EntitiesResourceFolder))
                if (!_entityDatas.ContainsKey(kind)) AddKind(kind);
        }
    }

    /// <summary>The valid kinds of a resource folder; a record that names no known template is skipped with an error.</summary>
    public static List<EntityData> LoadKinds(string folder)
    {
        var result = new List<EntityData>();
        foreach (var kind in EntityCatalog.Load(folder))
        {
            if (kind.TemplateObject == null)
            {
                Log.Error("Spawner: " + kind.SourceName + " names the template \"" + kind.Template + "\", which does not exist; kind skipped");
                continue;
            }
            result.Add(kind);
        }
        return result;
    }

    private void AddKind(EntityData kind)
    {
        _kinds.Add(kind);
        _entityDatas[kind] = GameRandom.Value * kind.MaxSpawnCooldown;
        if (kind.SpawnBehaviour == EntityData.SpawnBehaviourEnum.ExactNumber) AddEntitySpawnTimes(kind);
        else if (kind.MaxSpawnCooldown <= 0f)
            Log.Warning("Spawner: entity kind " + kind.Id + " has no spawn cooldown; it will spawn in every frame");
    }

    public void AddEntitySpawnTimes(EntityData entityData)
    {
        var data = new ExactSpawnData { EntityData = entityData };
        float window = (GameData?.MatchTime ?? 120f) * 0.75f;
        for (int i = 0; i < entityData.ExactNumber; i++) data.SpawnTimes.Add(window * GameRandom.Value);
        data.SortSpawnTimes();
        _exactSpawns.Add(data);
    }

    protected override void Update()
    {
        var gc = GameController.Singleton;
        if (!UseManual && (gc == null || gc.GameState != GameStateEnum.Running)) return;
        if (gc?.Level != null && gc.Level.IsTimeOver) return;
        float dt = GameTime.DeltaTime;
        for (int i = 0; i < _kinds.Count; i++)
        {
            var kind = _kinds[i];
            if (kind.SpawnBehaviour == EntityData.SpawnBehaviourEnum.ExactNumber)
            {
                var match = gc?.MatchData;
                if (match == null || GameData == null) continue;
                var exact = FindExact(kind);
                if (exact == null || exact.SpawnIndex >= exact.SpawnTimes.Count) continue;
                float elapsed = GameData.MatchTime - match.RemainingTime;
                if (elapsed > exact.SpawnTimes[exact.SpawnIndex] && !AtCap())
                {
                    SpawnEntity(kind);
                    exact.SpawnIndex++;
                }
            }
            else
            {
                float remaining = _entityDatas[kind] - dt;
                _entityDatas[kind] = remaining;
                if (remaining <= 0f)
                {
                    float freq = GameData?.GlobalSpawnFrequence ?? 1f;
                    _entityDatas[kind] = remaining + SpawnCooldownFactor * kind.RandomSpawnCooldown / freq;
                    // At the cap this turn is skipped; the next cooldown runs as usual.
                    if (!AtCap()) SpawnEntity(kind);
                }
            }
        }
    }

    /// <summary>Entities of this spawner alive now (counted only when <see cref="MaxAlive"/> is set).</summary>
    public int AliveCount
    {
        get
        {
            for (int i = _alive.Count - 1; i >= 0; i--)
            {
                var e = _alive[i];
                if (e == null || !e.IsAlive || e.SceneObject.IsDestroyPending) _alive.RemoveAt(i);
            }
            return _alive.Count;
        }
    }

    private bool AtCap() => MaxAlive > 0 && AliveCount >= MaxAlive;

    private ExactSpawnData? FindExact(EntityData kind)
    {
        for (int i = 0; i < _exactSpawns.Count; i++) if (ReferenceEquals(_exactSpawns[i].EntityData, kind)) return _exactSpawns[i];
        return null;
    }

    /// <summary>Creates one entity of the kind now, at a random point of the spawn box.</summary>
    public Entity? SpawnEntity(EntityData entityData)
    {
        var p = Transform.Position;
        float x = p.X - SpawnDimension.X + GameRandom.Value * 2f * SpawnDimension.X;
        float y = p.Y - SpawnDimension.Y + GameRandom.Value * 2f * SpawnDimension.Y;
        float z = p.Z - SpawnDimension.Z + GameRandom.Value * 2f * SpawnDimension.Z;
        var template = entityData.TemplateObject;
        if (template == null)
        {
            Log.Error("Spawner: entity kind " + entityData.Id + " has no template \"" + entityData.Template + "\"");
            return null;
        }
        var obj = Engine.Current?.Instantiate(template);
        if (obj == null) return null;
        var entity = obj.GetComponent<Entity>();
        if (entity == null)
        {
            Log.Error("Spawner: template " + template.Name + " has no Entity component");
            Engine.Destroy(obj);
            return null;
        }
        if (_entityContainer != null && _entityContainer.SceneObject.IsAlive) obj.Transform.SetParent(_entityContainer, true);
        var def = new EntityData.SpawnDefinition
        {
            PrimaryPoints = entityData.PrimaryPoints,
            SecondaryPoints = entityData.SecondaryPoints,
            TertiaryPoints = entityData.TertiaryPoints,
            ParallaxFactor = ParallaxFactor,
            Scaling = Scaling,
        };
        entity.Init(entityData, new Vector3(x, y, z), SpawnDirectionVector, def);
        SpawnCount++;
        if (MaxAlive > 0) _alive.Add(entity);
        OnSpawned?.Invoke(entity);
        return entity;
    }

    /// <summary>Entities created by this spawner so far.</summary>
    public int SpawnCount { get; private set; }

    /// <summary>Raised for every entity created (the run report counts them).</summary>
    public static event Action<Entity>? OnSpawned;
}
