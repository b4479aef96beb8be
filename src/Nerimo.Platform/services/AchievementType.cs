namespace Nerimo.Platform;

/// <summary>Whether an achievement unlocks at once or after a number of steps.</summary>
public enum AchievementType
{
    Standard,
    Incremental,
}
