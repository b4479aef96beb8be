namespace Nerimo.Server;

/// <summary>An archived board: the label it was reset under and when (Unix milliseconds).</summary>
public sealed record Season(string Label, string LeaderboardId, long ArchivedAt, long Rows);
