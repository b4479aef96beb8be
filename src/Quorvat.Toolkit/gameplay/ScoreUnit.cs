using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>A one-shot award of points with a message.</summary>
public class ScoreUnit : Component
{
    public int Score;
    public string? Message;
    private bool _isTriggered;
    public EventAction<ScoreUnit> OnScoreTriggered = new();

    public bool IsTriggered => _isTriggered;

    /// <summary>Awards the unit unless it was awarded before.</summary>
    public void TriggerScore()
    {
        if (_isTriggered) return;
        _isTriggered = true;
        OnScoreTriggered.Fire(this);
    }
}
