namespace Nerimo.Platform;

/// <summary>Draws the game service's own views (leaderboards, achievements) for a service that has none of its own.</summary>
public interface IServiceViews
{
    void ShowLeaderboards(IReadOnlyList<LeaderboardPage> pages, Action onClosed);

    void ShowAchievements(IReadOnlyList<AchievementInfo> achievements, Action onClosed);
}
