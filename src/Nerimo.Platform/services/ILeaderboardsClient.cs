namespace Nerimo.Platform;

/// <summary>The game service's leaderboards. Every answer comes once, later, on the main thread.</summary>
public interface ILeaderboardsClient
{
    void LoadLeaderboardMetadata(Action<ServiceResult, IReadOnlyList<LeaderboardInfo>> callback);

    void SubmitScore(string leaderboardId, long score, long context, Action<ServiceResult> callback);

    /// <summary>The signed-in player's entry; null with success when the player has no score yet.</summary>
    void LoadPlayerScore(string leaderboardId, LeaderboardTimeSpan span, LeaderboardCollection collection, Action<ServiceResult, LeaderboardScore?> callback);

    /// <summary>The best entries, best first, at most <paramref name="maxResults"/>.</summary>
    void LoadTopScores(string leaderboardId, LeaderboardTimeSpan span, LeaderboardCollection collection, int maxResults, Action<ServiceResult, IReadOnlyList<LeaderboardScore>> callback);

    /// <summary>Shows one leaderboard's view; answers success when the player closes it.</summary>
    void ShowLeaderboard(string leaderboardId, Action<ServiceResult> callback);

    /// <summary>Shows the view of all leaderboards; answers success when the player closes it.</summary>
    void ShowAllLeaderboards(Action<ServiceResult> callback);
}
