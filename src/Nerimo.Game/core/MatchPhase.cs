using Nerimo.Platform;

/// <summary>
/// Switches a part of the level on once the match clock reaches a point: how a level builds up over a
/// match (more spawners in the second half, a rush at the end). The part starts inactive.
/// </summary>
public class MatchPhase : Component
{
    public SceneObject? Target;

    /// <summary>Switch on at this many seconds left; 0: not used.</summary>
    public float RemainingSeconds;

    /// <summary>Switch on at this share of the match time left; 0: not used. With both set, the later point wins.</summary>
    public float RemainingShare;

    public bool Reached { get; private set; }

    /// <summary>Seconds left at which the target is switched on, for a match of <paramref name="matchTime"/> seconds.</summary>
    public float Threshold(float matchTime)
    {
        float byShare = RemainingShare > 0f ? RemainingShare * matchTime : float.MaxValue;
        float bySeconds = RemainingSeconds > 0f ? RemainingSeconds : float.MaxValue;
        float t = MathF.Min(byShare, bySeconds);
        return t == float.MaxValue ? 0f : t;
    }

    protected override void Start()
    {
        if (Target != null && !Reached) Target.SetActive(false);
    }

    protected override void Update()
    {
        if (Reached || Target == null) return;
        var gc = GameController.Singleton;
        var match = gc?.MatchData;
        if (gc == null || match == null || gc.GameData == null || gc.GameState != GameStateEnum.Running) return;
        if (match.RemainingTime > Threshold(gc.GameData.MatchTime)) return;
        Reached = true;
        Target.SetActive(true);
    }
}
