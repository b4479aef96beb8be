namespace Nerimo.Server;

/// <summary>A leaderboard with the range of scores it accepts.</summary>
public sealed record BoardView(string Id, string Name, long MinScore, long MaxScore);
