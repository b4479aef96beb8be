/*
 * Keeps the scores and clock of one match; Init clears the scores and sets both time fields to the
 * configured length, so without it a new match would start with old values.
 */
using Nerimo.Platform;

/// <summary>The running scores and the clock of the current match.</summary>
public class MatchData : Component
{
    public string PlayerName = "";
    public float Time;
    public int PrimaryScore;
    public int SecondaryScore;
    public int TertiaryScore;
    public int QuizScore;
    public float RemainingTime;

    public void Init(GameData gameData)
    {
        PlayerName = "";
        PrimaryScore = 0;
        SecondaryScore = 0;
        TertiaryScore = 0;
        QuizScore = 0;
        Time = gameData.MatchTime;
        RemainingTime = gameData.MatchTime;
    }
}
