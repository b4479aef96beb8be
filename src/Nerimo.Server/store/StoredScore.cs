namespace Nerimo.Server;

/// <summary>A player's best on a board; <c>AchievedAt</c> in Unix milliseconds.</summary>
public sealed record StoredScore(int Rank, string PlayerId, string Name, long Score, long AchievedAt);
