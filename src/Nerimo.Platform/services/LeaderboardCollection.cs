namespace Nerimo.Platform;

/// <summary>Whose scores a leaderboard query covers.</summary>
public enum LeaderboardCollection
{
    Public,
    Friends,
}
