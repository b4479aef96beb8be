namespace Nerimo.Platform;

/// <summary>One achievement of the signed-in player, as the game service reports it.</summary>
public sealed class AchievementInfo
{
    public string? Identifier { get; init; }
    public string? Name { get; init; }
    public string? Description { get; init; }
    public int CurrentSteps { get; init; }
    public int TotalSteps { get; init; }
    public AchievementType Type { get; init; }
    public AchievementState State { get; init; }
}
