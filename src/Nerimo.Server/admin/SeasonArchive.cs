/*
 * Answers two read-only questions about archived_scores: ListAsync says which seasons exist, and
 * TopAsync gives the best scores of one of them. A caller takes the label and board id of a Season
 * from the first and passes them to the second. Each call opens and closes its own connection.
 */
namespace Nerimo.Server;

/// <summary>Reads the archived boards of past seasons, for the public page. Hidden players stay off them too.</summary>
public static class SeasonArchive
{
    public static async Task<List<Season>> ListAsync(GameStore store, CancellationToken ct = default)
    {
        await using var conn = await store.OpenConnectionAsync(ct);
        // Rows sharing a label and board make up one season, so a label used for two boards gives
        // two entries.
        await using var cmd = Sql.Command(conn, null,
            "SELECT season, leaderboard_id, MAX(archived_at), COUNT(*) FROM archived_scores GROUP BY season, leaderboard_id ORDER BY MAX(archived_at) DESC, season, leaderboard_id");
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<Season>();
        while (await r.ReadAsync(ct)) list.Add(new Season(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
        return list;
    }

    public static async Task<List<StoredScore>> TopAsync(GameStore store, string season, string leaderboardId, int count, CancellationToken ct = default)
    {
        await using var conn = await store.OpenConnectionAsync(ct);
        await using var cmd = Sql.Command(conn, null,
            "SELECT s.player_id, s.name, s.score, s.achieved_at FROM archived_scores s WHERE s.season = @season AND s.leaderboard_id = @b " +
            "AND NOT EXISTS (SELECT 1 FROM hidden_players h WHERE h.player_id = s.player_id) " +
            "ORDER BY s.score DESC, s.achieved_at ASC, s.player_id ASC LIMIT @n",
            ("season", season), ("b", leaderboardId), ("n", count));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<StoredScore>();
        // Ranks are counted after hidden players are left out, so they leave no gap. Equal scores
        // get different ranks, the earlier one first.
        int rank = 1;
        while (await r.ReadAsync(ct)) list.Add(new StoredScore(rank++, r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
        return list;
    }
}
