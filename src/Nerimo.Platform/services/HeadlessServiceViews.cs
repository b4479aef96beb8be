namespace Nerimo.Platform;

/// <summary>Views without drawing: tests read what is open and close it.</summary>
public sealed class HeadlessServiceViews : IServiceViews
{
    private Action? _onClosed;

    /// <summary>The leaderboards on view; null when none is open.</summary>
    public IReadOnlyList<LeaderboardPage>? OpenLeaderboards { get; private set; }

    /// <summary>The achievements on view; null when none is open.</summary>
    public IReadOnlyList<AchievementInfo>? OpenAchievements { get; private set; }

    public bool IsOpen => _onClosed != null;

    public void ShowLeaderboards(IReadOnlyList<LeaderboardPage> pages, Action onClosed)
    {
        // A new view replaces the open one, which then counts as closed.
        Close();
        OpenLeaderboards = pages;
        _onClosed = onClosed ?? (() => { });
    }

    public void ShowAchievements(IReadOnlyList<AchievementInfo> achievements, Action onClosed)
    {
        Close();
        OpenAchievements = achievements;
        _onClosed = onClosed ?? (() => { });
    }

    /// <summary>Closes the open view as the player would.</summary>
    public void Close()
    {
        var onClosed = _onClosed;
        CloseSilently();
        onClosed?.Invoke();
    }

    private void CloseSilently()
    {
        _onClosed = null;
        OpenLeaderboards = null;
        OpenAchievements = null;
    }
}
