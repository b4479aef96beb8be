namespace com.quorvat.tools.social;

/// <summary>The game's achievements (a configuration record).</summary>
public sealed class AchievementData
{
    public AchievementDefinition[] Achievements = Array.Empty<AchievementDefinition>();
    public string? Category;
}
