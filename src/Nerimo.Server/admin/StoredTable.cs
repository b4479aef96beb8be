/*
 * Describes the stored tables as plain data, each entry pairing a table's name with the names of
 * its columns.
 */
namespace Nerimo.Server;

/// <summary>A table the store copies: its columns, in the order parents come before children.</summary>
public sealed record StoredTable(string Name, string[] Columns)
{
    /// <summary>
    /// Position carries meaning: players comes ahead of the tables whose rows hold a player_id, so
    /// place a new table after those it refers to.
    /// </summary>
    public static readonly StoredTable[] All =
    {
        new("players", new[] { "id", "name", "secret_hash", "created_at" }),
        new("hidden_players", new[] { "player_id", "hidden_at" }),
        new("scores", new[] { "leaderboard_id", "player_id", "score", "achieved_at" }),
        new("achievements", new[] { "player_id", "achievement_id", "current_steps", "unlocked_at" }),
        new("archived_scores", new[] { "season", "leaderboard_id", "player_id", "name", "score", "achieved_at", "archived_at" }),
        new("audit", new[] { "seq", "at", "actor", "action", "target", "detail" }),
    };
}
