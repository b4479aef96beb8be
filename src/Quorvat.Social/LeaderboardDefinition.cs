namespace com.quorvat.tools.social;

/// <summary>One leaderboard and its identifiers on the game services.</summary>
public sealed class LeaderboardDefinition
{
    public string? Name;

    /// <summary>The identifier issued by the Android game service's console.</summary>
    public string? GoogleId;

    /// <summary>The identifier on the iOS game service.</summary>
    public string? AppleId;

    /// <summary>Name of the icon sprite.</summary>
    public string? Icon;

    public int Step;
}
