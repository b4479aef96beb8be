namespace Nerimo.Platform;

/// <summary>Which period of scores a leaderboard query covers.</summary>
public enum LeaderboardTimeSpan
{
    Daily,
    Weekly,
    AllTime,
}
