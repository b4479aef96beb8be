/*
 * Checks how LeaderboardUIController fills its fixed rows from friends' scores and the player's
 * own best, and how LeaderboardListEntry writes them. List builds a canvas with the wanted number
 * of rows and runs a frame to start the controller; a test then calls Refresh or ShowScores and
 * compares each row through Read. Rows without a player keep a placeholder with rank 0, the name
 * "..." and an empty score.
 */
using System.Numerics;
using com.quorvat.tools.social;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Social;

public class LeaderboardListTests
{
    private static readonly Sprite Avatar = new();

    /// <summary>
    /// Every text starts as "x", so a test that finds "0|...|" shows that the list code has
    /// overwritten all three fields.
    /// </summary>
    private static LeaderboardListEntry Row(Transform parent, int index)
    {
        var root = UiFactory.CreateRect(parent, "Row " + index, UiAnchors.Center, new Vector2(0, -60 * index), new Vector2(600, 50));
        var entry = root.SceneObject.AddComponent<LeaderboardListEntry>();
        entry.StandardAvatar = Avatar;
        entry.Icon = UiFactory.CreateImage(root, "Icon", null, Color.White, UiAnchors.Center, Vector2.Zero, new Vector2(40, 40));
        entry.RankText = UiFactory.CreateText(root, "Rank", "x", 20, Color.White, UiAnchors.Center, Vector2.Zero, new Vector2(60, 40));
        entry.DisplayName = UiFactory.CreateText(root, "Name", "x", 20, Color.White, UiAnchors.Center, Vector2.Zero, new Vector2(200, 40));
        entry.ScoreText = UiFactory.CreateText(root, "Score", "x", 20, Color.White, UiAnchors.Center, Vector2.Zero, new Vector2(200, 40));
        return entry;
    }

    /// <summary>A list of <paramref name="rows"/> rows next to the game-service objects; started.</summary>
    private static LeaderboardUIController List(SocialTestBed bed, int rows)
    {
        var canvas = UiFactory.CreateCanvas("Leaderboard");
        var controller = canvas.SceneObject.AddComponent<LeaderboardUIController>();
        controller.LeaderboardId = SocialTestBed.BoardId;
        controller.LeaderboardEntries = new LeaderboardListEntry[rows];
        for (int i = 0; i < rows; i++) controller.LeaderboardEntries[i] = Row(canvas.Transform, i);
        // The rows are assigned before this frame, so the controller already has its complete
        // array when it starts.
        bed.Host.RunFrame();
        return controller;
    }

    /// <summary>
    /// Joins rank, name and score into one string, such as "1|Friend a|50", so one assertion covers
    /// the whole row.
    /// </summary>
    private static string Read(LeaderboardListEntry e) => e.RankText.Found().Text + "|" + e.DisplayName.Found().Text + "|" + e.ScoreText.Found().Text;

    private static LeaderboardManager.PlayerDetails Friend(string id, long score) => new() { PlayerId = id, Name = "Friend " + id, Score = score };

    [Fact]
    public void RowsStartAsPlaceholdersAndStaySoWhenNoFriendsScoresArrive()
    {
        using var bed = new SocialTestBed().WithScene();
        var list = List(bed, 3);

        list.Refresh();
        // Thirty frames leave room for a late answer to Refresh, which would show as a changed
        // row.
        bed.Host.RunFrames(30);

        foreach (var row in list.LeaderboardEntries)
        {
            Assert.Equal("0|...|", Read(row));
            Assert.Same(Avatar, row.Icon.Found().Sprite);
            Assert.Equal("...", row.Name);
        }
    }

    [Fact]
    public void OwnBestRanksBelowFriendsWithTheSameScore()
    {
        using var bed = new SocialTestBed().WithScene();
        var list = List(bed, 4);

        // The friends are passed unsorted. They are ranked 50, then 30, and the own 30 follows the
        // equal friend as rank 3, which leaves the fourth row a placeholder.
        list.ShowScores(new List<LeaderboardManager.PlayerDetails> { Friend("b", 30), Friend("a", 50) }, 30);

        var rows = list.LeaderboardEntries;
        Assert.Equal("1|Friend a|50", Read(rows[0]));
        Assert.Equal("2|Friend b|30", Read(rows[1]));
        // Both rows show 30, so the id proves that the friend, not the player, holds rank 2.
        Assert.Equal("b", rows[1].PlayerId);
        Assert.Equal("3|Me|30", Read(rows[2]));
        Assert.Equal("Me", rows[2].Name);
        Assert.Equal("0|...|", Read(rows[3]));
    }

    [Fact]
    public void OnlyTheBestFriendsFitAboveOrAroundTheOwnRow()
    {
        using var bed = new SocialTestBed().WithScene();
        var list = List(bed, 3);
        // One of the three rows goes to the player, which leaves two for friends, so c with 40 and
        // a with 10 drop out.
        var friends = new List<LeaderboardManager.PlayerDetails> { Friend("a", 10), Friend("b", 90), Friend("c", 40), Friend("d", 70) };

        list.ShowScores(friends, 50);

        // The best two friends are kept (90, 70); the own 50 ranks after them.
        var rows = list.LeaderboardEntries;
        Assert.Equal("1|Friend b|90", Read(rows[0]));
        Assert.Equal("2|Friend d|70", Read(rows[1]));
        Assert.Equal("3|Me|50", Read(rows[2]));
    }

    /// <summary>
    /// Zero becomes an empty text, which is why a placeholder ends after its last bar. The
    /// ten-digit case is beyond the range of int, and no case gets group separators.
    /// </summary>
    [Theory]
    [InlineData(1234567L, "1234567")]
    [InlineData(0L, "")]
    [InlineData(9876543210L, "9876543210")]
    [InlineData(-1L, "-1")]
    public void ScoresAreWrittenAsBareDigits(long score, string expected)
    {
        Assert.Equal(expected, LeaderboardListEntry.FormatScore(score));
    }
}
