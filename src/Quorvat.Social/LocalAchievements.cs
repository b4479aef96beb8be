/*
 * Keeps one step count in memory and in the stored settings, and answers callbacks at once with
 * true. Init and Load set the count, and Save writes it back under CurrentStepsKey; unlock,
 * increment and show requests only write a log line.
 */
using Nerimo.Platform;

namespace com.quorvat.tools.social;

/// <summary>The achievements without a game service: answers loads; unlocking is only logged.</summary>
public class LocalAchievements : BaseAchievements
{
    public const string CurrentStepsKey = "currentSteps";

    public AchievementData? Data;

    private int _currentSteps;

    public int CurrentSteps => _currentSteps;

    /// <summary>
    /// With no stored key, Init(5) leaves 5 in memory only, because Save skips the write; the next
    /// Load then reads 0.
    /// </summary>
    public override void Init(int steps)
    {
        _currentSteps = steps;
        Save(_ => { });
    }

    public override void Load(Action<bool> callback)
    {
        _currentSteps = StoredSettings.HasKey(CurrentStepsKey) ? StoredSettings.GetInt(CurrentStepsKey) : 0;
        callback?.Invoke(true);
    }

    /// <summary>Writes the steps only when the key exists already; it never creates it.</summary>
    public override void Save(Action<bool> callback)
    {
        if (StoredSettings.HasKey(CurrentStepsKey)) StoredSettings.SetInt(CurrentStepsKey, _currentSteps);
        callback?.Invoke(true);
    }

    public override void UnlockAchievement(string id) => Log.Info("Local set achievement is not implemented yet id -> " + id);

    public override void IncAchievement(string id, int steps) => Log.Info("Local increment achievement is not implemented yet id -> " + id);

    public override void ShowAchievementsUI() => Log.Info("Local show achievement UI is not implemented yet");
}
