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

        /// <summary>Puts the times in ascending order, in place (equal times are alike, so stability does not matter).</summary>
        public void SortSpawnTimes() => SpawnTimes.Sort();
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

    // Only kept with a cap: the entities this spawner made that may still be alive, with the spawn
    // each was, since a destroyed item may come back from its pool as someone else's spawn.
    private readonly List<(Entity Entity, int SpawnId)> _alive = new();

    // Made ready by Prepare before the match: the folder's kinds and a record of drawn times per
    // exact-number kind, so a spawner switched on late in the match starts without allocating.
    private List<EntityData>? _preparedKinds;
    private bool _prepared;
    private readonly Dictionary<EntityData, ExactSpawnData> _preparedExact = new(ReferenceEqualityComparer.Instance);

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
        _entityContainer = Engine.FindWithTag(EntitiesContainerTag)?.Transform;
        // Never more than the cap are kept, so the list is sized once instead of growing in the match.
        if (MaxAlive > 0 && _alive.Capacity < MaxAlive) _alive.Capacity = MaxAlive;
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
            var kinds = _preparedKinds ?? LoadKinds(EntitiesResourceFolder);
            for (int i = 0; i < kinds.Count; i++)
                if (!_entityDatas.ContainsKey(kinds[i])) AddKind(kinds[i]);
        }
    }

    // Trees of each item kind built before the first match; later matches go by what earlier ones used.
    private const int ItemsMadeAhead = 6;

    /// <summary>
    /// Does ahead of the match what starting will need and draws no random numbers: loads the kinds,
    /// sizes the lists, and builds item and hit-effect trees, keeping a margin over what earlier matches
    /// used. A spawner that a match phase switches on then starts without allocating.
    /// </summary>
    public void Prepare()
    {
        _prepared = true;
        IReadOnlyList<EntityData> kinds = UseManual ? ManualEntities : _preparedKinds ??= LoadKinds(EntitiesResourceFolder);
        _kinds.Capacity = Math.Max(_kinds.Capacity, kinds.Count);
        _entityDatas.EnsureCapacity(kinds.Count);
        _exactSpawns.Capacity = Math.Max(_exactSpawns.Capacity, kinds.Count);
        var engine = Engine.Current;
        foreach (var kind in kinds)
        {
            if (kind == null) continue;
            if (kind.SpawnBehaviour == EntityData.SpawnBehaviourEnum.ExactNumber && !_preparedExact.ContainsKey(kind))
                _preparedExact[kind] = new ExactSpawnData { EntityData = kind, SpawnTimes = new List<float>(kind.ExactNumber) };
            if (engine == null) continue;
            if (kind.TemplateObject is { Pooled: true } item) Reserve(engine.PoolOf(item), ItemsMadeAhead);
            if (kind.DestroyedEffectObject is { Pooled: true } effect) Reserve(engine.PoolOf(effect), EffectsMadeAhead);
        }
        // The items go into one container: room for every tree the pools have.
        if (engine != null && Engine.FindWithTag(EntitiesContainerTag)?.Transform is { } container)
            container.EnsureChildCapacity(container.ChildCount + engine.PooledTreeCount);
    }

    // Several spawners share a pool, and asking again changes nothing. A tree is in use while its item
    // is out and for the pool's rest after that, which can come near the time out: twice the most that
    // were out at once, and a margin over the trees a match had to build, cover the busiest matches.
    private static void Reserve(TemplatePool pool, int ahead)
    {
        int grown = pool.BuiltOnDemand > 0 ? pool.BuiltCount + Math.Max(3, pool.BuiltCount / 2) : 0;
        pool.Reserve(Math.Max(Math.Max(ahead, grown), 2 * pool.PeakHandedOut + 2));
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

    private const string EntitiesContainerTag = "EntitiesContainer";

    // Hit effects of each kind made before the match, so its first hits build nothing.
    private const int EffectsMadeAhead = 3;

    private void AddKind(EntityData kind)
    {
        _kinds.Add(kind);
        if (!_prepared && kind.DestroyedEffectObject is { Pooled: true } effect) Engine.Current?.PoolOf(effect).Prewarm(EffectsMadeAhead);
        _entityDatas[kind] = GameRandom.Value * kind.MaxSpawnCooldown;
        if (kind.SpawnBehaviour == EntityData.SpawnBehaviourEnum.ExactNumber) AddEntitySpawnTimes(kind);
        else if (kind.MaxSpawnCooldown <= 0f)
            Log.Warning("Spawner: entity kind " + kind.Id + " has no spawn cooldown; it will spawn in every frame");
    }

    public void AddEntitySpawnTimes(EntityData entityData)
    {
        if (_preparedExact.Remove(entityData, out var data)) data.SpawnTimes.Clear();
        else data = new ExactSpawnData { EntityData = entityData };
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
                var (e, id) = _alive[i];
                if (e == null || !e.IsAlive || e.SceneObject.IsDestroyPending || e.SpawnId != id) _alive.RemoveAt(i);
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
        if (MaxAlive > 0) _alive.Add((entity, entity.SpawnId));
        OnSpawned?.Invoke(entity);
        return entity;
    }

    /// <summary>Entities created by this spawner so far.</summary>
    public int SpawnCount { get; private set; }

    /// <summary>Raised for every entity created (the run report counts them).</summary>
    public static event Action<Entity>? OnSpawned;
}
