namespace Nerimo.Platform;

/// <summary>One entry of a leaderboard.</summary>
public sealed class LeaderboardScore
{
    public string? PlayerId { get; init; }
    public string? DisplayName { get; init; }
    public long Value { get; init; }

    /// <summary>1 for the best entry.</summary>
    public int Rank { get; init; }
}
