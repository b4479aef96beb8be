/*
 * Subscribes to its score unit at start and unsubscribes on destruction, firing a triggered
 * incident for each award. Without a unit it logs an error and stays silent.
 */
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Turns the award of a score unit into a triggered incident.</summary>
public class ScoreTrigger : Trigger<ScoreUnit>
{
    protected override void Start()
    {
        base.Start();
        if (Entity == null)
        {
            Log.Error("Score Trigger with missing Entity");
            return;
        }
        Entity.OnScoreTriggered.Add(HandleScoreEvent);
    }

    protected override void OnDestroy() => Entity?.OnScoreTriggered.Remove(HandleScoreEvent);

    public void HandleScoreEvent(ScoreUnit scoreUnit) => FireTriggered();
}
