namespace Nerimo.Platform;

/// <summary>A leaderboard's metadata as the game service reports it.</summary>
public sealed class LeaderboardInfo
{
    public string? Identifier { get; init; }
    public string? Title { get; init; }
}
