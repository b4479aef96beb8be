/*
 * Looks up the score unit on its own object at start and awards it on the triggered incident,
 * ignoring the other incidents.
 */
namespace com.quorvat.tools.toolkit;

/// <summary>Awards the score unit of its object when its trigger fires.</summary>
public class ScoreTriggerListener : TriggerListener
{
    private ScoreUnit? _scoreUnit;

    protected override void Start()
    {
        base.Start();
        _scoreUnit = GetComponent<ScoreUnit>();
        if (_scoreUnit == null) Nerimo.Platform.Log.Error("ScoreTriggerListener: no ScoreUnit on " + SceneObject.Name);
    }

    /// <summary>
    /// Repeated triggers award once, because the unit ignores calls after its first.
    /// </summary>
    protected override void HandleTriggered() => _scoreUnit?.TriggerScore();
    protected override void HandleEnabled() { }
    protected override void HandleDisabled() { }
    protected override void HandleEntered() { }
    protected override void HandleLeft() { }
}
