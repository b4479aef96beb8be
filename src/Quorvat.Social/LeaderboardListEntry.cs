using System.Globalization;
using Nerimo.Platform;

namespace com.quorvat.tools.social;

/// <summary>One row of a <see cref="LeaderboardUIController"/>: picture, rank, name and score.</summary>
public class LeaderboardListEntry : Component
{
    /// <summary>Name shown by a row without a score.</summary>
    public const string PlaceholderName = "...";

    /// <summary>The picture used for every row.</summary>
    public Sprite? StandardAvatar;
    /// <summary>The row's picture slot.</summary>
    public UiImage? Icon;
    public UiText? RankText;
    public UiText? DisplayName;
    public UiText? ScoreText;

    private int _rank;
    private string? _playerId;

    /// <summary>Position given by the last refresh.</summary>
    public int Rank => _rank;

    /// <summary>Player id of the last shown score; null when none was shown.</summary>
    public string? PlayerId => _playerId;

    protected override void Start() => Refresh(0, null);

    /// <summary>Shows a row; the object is renamed after the player and a score of 0 shows no digits.</summary>
    public void Set(Sprite? icon, int rank, string? displayName, long score)
    {
        if (Icon != null) Icon.Sprite = icon;
        if (RankText != null) RankText.Text = rank.ToString(CultureInfo.InvariantCulture);
        if (DisplayName != null) DisplayName.Text = displayName ?? string.Empty;
        SceneObject.Name = displayName ?? string.Empty;
        if (ScoreText != null) ScoreText.Text = FormatScore(score);
    }

    /// <summary>Shows <paramref name="playerScore"/> at <paramref name="playerPosition"/>, or the placeholder when there is none.</summary>
    public void Refresh(int playerPosition, LeaderboardManager.PlayerDetails? playerScore)
    {
        _rank = playerPosition;
        if (playerScore == null)
        {
            Set(StandardAvatar, 0, PlaceholderName, 0);
            return;
        }
        Set(StandardAvatar, playerPosition, playerScore.Name, playerScore.Score);
        _playerId = playerScore.PlayerId;
    }

    /// <summary>The digits of <paramref name="score"/> without separators; an empty text for 0.</summary>
    public static string FormatScore(long score) => score == 0 ? string.Empty : score.ToString(CultureInfo.InvariantCulture);
}
