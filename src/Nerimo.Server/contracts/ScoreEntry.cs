namespace Nerimo.Server;

/// <summary>One row of a leaderboard; <c>AchievedAt</c> is when the best score arrived (UTC).</summary>
public sealed record ScoreEntry(int Rank, string PlayerId, string Name, long Score, DateTimeOffset AchievedAt);
