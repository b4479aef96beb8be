using Nerimo.Platform;

namespace Nerimo.Server.Tests;

/// <summary>Views that keep what they were asked to show and close at once.</summary>
public sealed class RecordingViews : IServiceViews
{
    public List<LeaderboardPage> Pages { get; } = new();
    public List<AchievementInfo> Achievements { get; } = new();

    public void ShowLeaderboards(IReadOnlyList<LeaderboardPage> pages, Action onClosed)
    {
        Pages.AddRange(pages);
        onClosed();
    }

    public void ShowAchievements(IReadOnlyList<AchievementInfo> achievements, Action onClosed)
    {
        Achievements.AddRange(achievements);
        onClosed();
    }
}
