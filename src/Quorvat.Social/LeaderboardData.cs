namespace com.quorvat.tools.social;

/// <summary>The game's leaderboards (a configuration record).</summary>
public sealed class LeaderboardData
{
    public LeaderboardDefinition[] Leaderboards = Array.Empty<LeaderboardDefinition>();
    public string? Category;
}
