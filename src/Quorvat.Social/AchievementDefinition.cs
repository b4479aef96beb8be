namespace com.quorvat.tools.social;

/// <summary>One achievement and its identifiers on the game services.</summary>
public sealed class AchievementDefinition
{
    public string? Name;

    /// <summary>What the player has to do, for the achievements view.</summary>
    public string? Description;

    /// <summary>The identifier issued by the Android game service's console.</summary>
    public string? GoogleId;

    /// <summary>The identifier on the iOS game service.</summary>
    public string? AppleId;

    /// <summary>Name of the icon sprite.</summary>
    public string? Icon;

    public int Step;
}
