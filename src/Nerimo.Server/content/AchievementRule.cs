namespace Nerimo.Server;

/// <summary>An achievement the service knows, from the game's content; more than one step makes it incremental.</summary>
public sealed record AchievementRule(string Id, string Name, string Description, int TotalSteps)
{
    public bool Incremental => TotalSteps > 1;
}
