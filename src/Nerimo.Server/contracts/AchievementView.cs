/*
 * Joins an achievement's texts and step total with progress; UnlockedAt may be null.
 */
namespace Nerimo.Server;

public sealed record AchievementView(string Id, string Name, string Description, int CurrentSteps, int TotalSteps, bool Incremental, bool Unlocked, DateTimeOffset? UnlockedAt);
