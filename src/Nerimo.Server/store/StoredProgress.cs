namespace Nerimo.Server;

/// <summary>A player's progress on an achievement; <c>UnlockedAt</c> in Unix milliseconds, null while locked.</summary>
public sealed record StoredProgress(string AchievementId, int CurrentSteps, long? UnlockedAt);
