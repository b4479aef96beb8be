namespace Nerimo.Platform;

/// <summary>How far a player is with an achievement.</summary>
public enum AchievementState
{
    Hidden,
    Revealed,
    Unlocked,
}
