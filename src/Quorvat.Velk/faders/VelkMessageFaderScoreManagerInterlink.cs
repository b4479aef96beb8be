using System.Globalization;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>Shows the message and the points of every score event of a score manager in two message faders.</summary>
public class VelkMessageFaderScoreManagerInterlink : Component
{
    public ScoreManager? ScoreManager;

    public VelkMessageFader? MessageFaderScore;

    public VelkMessageFader? MessageFaderMessage;

    protected override void Start()
    {
        if (ScoreManager == null)
        {
            Log.Error("VelkMessageFaderScoreManagerInterlink: no score manager on " + Name);
            return;
        }
        ScoreManager.OnScoreTriggered.Add(ScoreTriggered);
    }

    private void ScoreTriggered(ScoreUnit unit)
    {
        if (unit == null) return;
        MessageFaderMessage?.Show(unit.Message);
        MessageFaderScore?.Show(unit.Score.ToString(CultureInfo.InvariantCulture));
    }
}
