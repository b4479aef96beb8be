namespace Nerimo.Server;

/// <summary>The player's own row; <c>Entry</c> is null while the player has no score on the board.</summary>
public sealed record OwnScore(string LeaderboardId, ScoreEntry? Entry);
