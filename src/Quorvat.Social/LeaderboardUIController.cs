using Nerimo.Platform;

namespace com.quorvat.tools.social;

/// <summary>
/// A short ranked list inside the game's UI: the friends' best scores with the player's own best
/// ranked among them. Nothing runs until <see cref="Refresh"/> is called.
/// </summary>
public class LeaderboardUIController : Component
{
    /// <summary>Name of the player's own row.</summary>
    public const string OwnRowName = "Me";

    /// <summary>The rows, top to bottom; their number is the list length.</summary>
    public LeaderboardListEntry[] LeaderboardEntries = Array.Empty<LeaderboardListEntry>();

    /// <summary>Leaderboard whose score is taken for the player's own row.</summary>
    public string LeaderboardId = string.Empty;

    /// <summary>Asks for the friends' scores and, when they arrive, shows them with the own best.</summary>
    public void Refresh()
    {
        var manager = LeaderboardManager.Singleton;
        if (manager == null)
        {
            Log.Warning("LeaderboardUIController: no LeaderboardManager on " + Name);
            return;
        }
        manager.GetFriendsScores(friends =>
            manager.LoadPlayerScore(LeaderboardId, ownBest => ShowScores(friends, ownBest)));
    }

    /// <summary>Ranks the friends' best scores and the own best, highest first, and fills the rows.</summary>
    internal void ShowScores(List<LeaderboardManager.PlayerDetails> friends, long ownBest)
    {
        var entries = LeaderboardEntries ?? Array.Empty<LeaderboardListEntry>();
        int rowCount = entries.Length;

        var rows = new List<LeaderboardManager.PlayerDetails>(rowCount);
        if (friends != null)
        {
            foreach (var friend in friends)
                if (friend != null) rows.Add(friend);
        }
        SortByScoreDescending(rows);
        if (rows.Count > rowCount - 1) rows.RemoveRange(Math.Max(0, rowCount - 1), rows.Count - Math.Max(0, rowCount - 1));

        rows.Add(new LeaderboardManager.PlayerDetails { Name = OwnRowName, Score = ownBest, PlayerId = string.Empty });
        // Stable, so the own row stays below friends with the same score.
        SortByScoreDescending(rows);

        for (int i = 0; i < rowCount; i++)
        {
            var entry = entries[i];
            if (entry == null) continue;
            if (i < rows.Count) entry.Refresh(i + 1, rows[i]);
            else entry.Refresh(0, null);
        }
    }

    private static void SortByScoreDescending(List<LeaderboardManager.PlayerDetails> rows)
    {
        // List.Sort is not stable; an insertion sort is, and the lists are a handful of rows.
        for (int i = 1; i < rows.Count; i++)
        {
            var row = rows[i];
            int j = i - 1;
            while (j >= 0 && rows[j].Score < row.Score)
            {
                rows[j + 1] = rows[j];
                j--;
            }
            rows[j + 1] = row;
        }
    }
}
