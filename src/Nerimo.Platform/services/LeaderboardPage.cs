namespace Nerimo.Platform;

/// <summary>What a leaderboard view shows: the board's title and its entries, best first.</summary>
public sealed class LeaderboardPage
{
    public string? Title { get; init; }

    /// <summary>The board's identifier; the view looks its title up as "leaderboard.{id}.title".</summary>
    public string Identifier { get; init; } = string.Empty;
    public IReadOnlyList<LeaderboardScore> Scores { get; init; } = Array.Empty<LeaderboardScore>();

    /// <summary>The signed-in player's own entry with its rank, shown below the list when it is not in it; null when unknown.</summary>
    public LeaderboardScore? PlayerScore { get; init; }
}
