/*
 * Pairs a leaderboard's id with a list of its score rows.
 */
namespace Nerimo.Server;

public sealed record ScoreList(string LeaderboardId, IReadOnlyList<ScoreEntry> Entries);
