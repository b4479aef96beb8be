/*
 * Takes a snapshot of the score units at start, subscribes to each one and passes their awards on
 * through its own event. The total is not stored but summed from the units' IsTriggered flags on
 * each request. Units added or activated after Start are not in the snapshot, so they neither
 * count nor report.
 */
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Collects the active score units below it at start, republishes their awards and sums them.</summary>
public class ScoreManager : Component
{
    /// <summary>Log every award.</summary>
    public bool DebugOn = true;

    private ScoreUnit[] _allScoreUnits = Array.Empty<ScoreUnit>();
    public EventAction<ScoreUnit> OnScoreTriggered = new();

    protected override void Start()
    {
        _allScoreUnits = GetComponentsInChildren<ScoreUnit>(false).ToArray();
        ListenToScoreUnits();
    }

    /// <summary>Sum of the awarded units' points.</summary>
    public int GetTotalScore()
    {
        int total = 0;
        for (int i = 0; i < _allScoreUnits.Length; i++)
            if (_allScoreUnits[i].IsTriggered) total += _allScoreUnits[i].Score;
        return total;
    }

    public void ListenToScoreUnits()
    {
        for (int i = 0; i < _allScoreUnits.Length; i++) _allScoreUnits[i].OnScoreTriggered.Add(HandleScoreTriggered);
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < _allScoreUnits.Length; i++) _allScoreUnits[i].OnScoreTriggered.Remove(HandleScoreTriggered);
    }

    public void HandleScoreTriggered(ScoreUnit scoreUnit)
    {
        OnScoreTriggered.Fire(scoreUnit);
        // The unit sets its flag before firing, so this total includes the new award: units of 5
        // and 10 log 5, then 15.
        if (DebugOn) Log.Info("ScoreChange: " + scoreUnit.Score + " Total: " + GetTotalScore());
    }
}
