using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;

/// <summary>
/// The level of one match: owns the match clock, sets up its spawners, turns hits into points and maps
/// simulated entity positions onto the shape of the playing field (flat here).
/// </summary>
public class Level : Component
{
    public GameData? GameData;
    public LevelData? LevelData;
    public bool Running { get; set; }
    public MatchData? MatchData;
    private Spawner[] _spawners = Array.Empty<Spawner>();
    private bool _timeOverStarted;
    // Made with the level, so the frame the clock runs out in allocates nothing.
    private Action _onCovered = null!;

    /// <summary>True from the moment the clock ran out: the field stands still while the screen is covered.</summary>
    public bool IsTimeOver => _timeOverStarted;

    public float RemainingMatchTime
    {
        get => MatchData?.RemainingTime ?? 0f;
        set { if (MatchData != null) MatchData.RemainingTime = value; }
    }

    public IReadOnlyList<Spawner> Spawners => _spawners;

    protected override void Awake() => _onCovered = OnCovered;

    public void Init(GameData gameData, MatchData? matchData)
    {
        GameData = gameData;
        MatchData = matchData;
        LevelData = gameData.Level;
        // Spawners of later match phases wait inactive; they belong to the level all the same.
        _spawners = GetComponentsInChildren<Spawner>(true).ToArray();
        foreach (var s in _spawners)
        {
            s.Prepare();
            s.Init(gameData);
        }
        if (matchData != null) matchData.RemainingTime = gameData.MatchTime;
    }

    protected override void Update()
    {
        var gc = GameController.Singleton;
        if (gc == null || gc.GameState != GameStateEnum.Running || MatchData == null) return;
        MatchData.RemainingTime -= GameTime.DeltaTime;
        if (MatchData.RemainingTime <= 0f && !_timeOverStarted)
        {
            _timeOverStarted = true;
            var fader = VelkFadeOut.Singleton;
            if (fader != null) fader.FadeOut(0.5f, _onCovered);
            else OnCovered();
        }
    }

    private void OnCovered()
    {
        GameController.Singleton?.TimeOver();
        VelkFadeOut.Singleton?.FadeIn(0.5f, 1.0f, null);
    }

    public void EntityHit(Entity entity)
    {
        if (entity == null) return;
        var def = entity.SpawnDefinition;
        if (MatchData != null)
        {
            MatchData.PrimaryScore += def.PrimaryPoints;
            MatchData.SecondaryScore += def.SecondaryPoints;
            MatchData.TertiaryScore += def.TertiaryPoints;
        }
        var feedback = GameController.Singleton?.HitFeedback;
        if (feedback != null && feedback.IsAlive) feedback.Play(entity);
        entity.Hit();
    }

    /// <summary>What is added to an entity's simulated position to get its displayed one.</summary>
    public virtual Vector3 LevelShapeEntityPositionOffset(Vector3 entityPosition) => Vector3.Zero;

    public void Stop() { }
}
