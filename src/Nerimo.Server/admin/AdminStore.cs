/*
 * Carries out the admin actions on a store and keeps their audit trail. Each action that changes
 * rows hands a delegate to InTransactionAsync, which opens a connection, begins a transaction
 * through BeginAsync, runs the delegate, and then rolls back, commits, or adds an audit row and
 * commits, depending on what the delegate returns. BeginAsync makes admin actions take turns,
 * which AppendAuditAsync relies on to number its rows. Listing players and reading the audit need
 * no transaction. Connections are opened per call, so an instance keeps only the store and the
 * clock.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Nerimo.Server;

/// <summary>
/// The admin actions on a store of either kind. Each action and its audit row are one transaction,
/// so an action is never done without a record of it, nor recorded without being done.
/// </summary>
public sealed class AdminStore
{
    public const int MaxSeasonLength = 40;

    private readonly GameStore _store;
    private readonly TimeProvider _clock;

    public AdminStore(GameStore store, TimeProvider? clock = null)
    {
        _store = store;
        _clock = clock ?? TimeProvider.System;
    }

    private long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Players whose name holds <paramref name="filter"/> (any case), newest first.</summary>
    public async Task<List<AdminPlayer>> ListPlayersAsync(string? filter, int limit, CancellationToken ct = default)
    {
        await using var conn = await Sql.OpenAsync(_store, ct);
        // The left join keeps players who are not hidden and gives them a null h.player_id, which
        // CASE turns into 0. The id settles the order of players created in the same millisecond.
        await using var cmd = Sql.Command(conn, null,
            "SELECT p.id, p.name, p.created_at, CASE WHEN h.player_id IS NULL THEN 0 ELSE 1 END FROM players p " +
            "LEFT JOIN hidden_players h ON h.player_id = p.id ORDER BY p.created_at DESC, p.id");
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<AdminPlayer>();
        // Filtered here, not in SQL: the two stores fold case differently outside ASCII.
        while (list.Count < limit && await r.ReadAsync(ct))
        {
            var name = r.GetString(1);
            // Skipped rows do not count towards limit, so reading goes on until enough names match
            // or the rows run out.
            if (!string.IsNullOrEmpty(filter) && !name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
            list.Add(new AdminPlayer(r.GetString(0), name, r.GetInt64(2), Convert.ToInt64(r.GetValue(3)) != 0));
        }
        return list;
    }

    public Task<AdminOutcome> RenameAsync(string actor, string playerId, string newName, CancellationToken ct = default)
    {
        // Validate returns the name to store, or null with a code, so the code below writes name
        // and not newName. A refused name never opens a connection.
        var name = DisplayNames.Validate(newName, out var code);
        if (name == null) return Task.FromResult(AdminOutcome.Refused("the name is refused: " + code));
        return InTransactionAsync(actor, "rename", playerId, async (conn, tx) =>
        {
            var old = await Sql.ScalarAsync(conn, tx, "SELECT name FROM players WHERE id = @id", ct, ("id", playerId)) as string;
            if (old == null) return (AdminOutcome.Refused("no player " + playerId), null);
            await Sql.ExecAsync(conn, tx, "UPDATE players SET name = @n WHERE id = @id", ct, ("n", name), ("id", playerId));
            // Past seasons show the new name too: an offensive name should leave every page.
            await Sql.ExecAsync(conn, tx, "UPDATE archived_scores SET name = @n WHERE player_id = @id", ct, ("n", name), ("id", playerId));
            return (AdminOutcome.Ok("renamed " + playerId + " from '" + old + "' to '" + name + "'"), "'" + old + "' -> '" + name + "'");
        }, ct);
    }

    public Task<AdminOutcome> HideAsync(string actor, string playerId, bool hide, CancellationToken ct = default) =>
        InTransactionAsync(actor, hide ? "hide" : "unhide", playerId, async (conn, tx) =>
        {
            if (await Sql.ScalarAsync(conn, tx, "SELECT name FROM players WHERE id = @id", ct, ("id", playerId)) is not string name)
                return (AdminOutcome.Refused("no player " + playerId), null);
            // The affected row count tells whether anything changed. The insert gives 0 for a
            // player already hidden and keeps the first hidden_at; the delete gives 0 for one who
            // is not hidden.
            int n = hide
                ? await Sql.ExecAsync(conn, tx, "INSERT INTO hidden_players (player_id, hidden_at) VALUES (@id, @t) ON CONFLICT (player_id) DO NOTHING", ct, ("id", playerId), ("t", Now))
                : await Sql.ExecAsync(conn, tx, "DELETE FROM hidden_players WHERE player_id = @id", ct, ("id", playerId));
            // Nothing changed, nothing to record.
            if (n == 0) return (AdminOutcome.Ok(playerId + " ('" + name + "') was already " + (hide ? "hidden" : "shown")), null);
            return (AdminOutcome.Ok((hide ? "hid " : "showed ") + playerId + " ('" + name + "') " + (hide ? "from" : "on") + " every board"), "'" + name + "'");
        }, ct);

    public Task<AdminOutcome> DeleteScoreAsync(string actor, string playerId, string leaderboardId, CancellationToken ct = default) =>
        InTransactionAsync(actor, "delete-score", playerId, async (conn, tx) =>
        {
            // Read before the delete because the value goes into the message and the audit detail,
            // where it can still be looked up afterwards. An unknown player and a player without a
            // score on this board get the same refusal.
            var score = await Sql.ScalarAsync(conn, tx, "SELECT score FROM scores WHERE leaderboard_id = @b AND player_id = @p", ct, ("b", leaderboardId), ("p", playerId));
            if (score == null || score is DBNull) return (AdminOutcome.Refused("player " + playerId + " has no score on " + leaderboardId), null);
            await Sql.ExecAsync(conn, tx, "DELETE FROM scores WHERE leaderboard_id = @b AND player_id = @p", ct, ("b", leaderboardId), ("p", playerId));
            var detail = "board " + leaderboardId + ", score " + Convert.ToInt64(score);
            return (AdminOutcome.Ok("deleted the score " + Convert.ToInt64(score) + " of " + playerId + " on " + leaderboardId), detail);
        }, ct);

    /// <summary>Moves every row of the board into the archive under <paramref name="season"/> and empties the board.</summary>
    public Task<AdminOutcome> ResetBoardAsync(string actor, string leaderboardId, string season, CancellationToken ct = default)
    {
        season = season.Trim();
        // Checked after trimming, so " spring " is stored as "spring" and a label of spaces alone
        // is refused for its length of 0.
        if (season.Length == 0 || season.Length > MaxSeasonLength || season.Any(char.IsControl))
            return Task.FromResult(AdminOutcome.Refused("a season label is 1 to " + MaxSeasonLength + " printable characters"));
        return InTransactionAsync(actor, "reset-board", leaderboardId, async (conn, tx) =>
        {
            var rows = Convert.ToInt64(await Sql.ScalarAsync(conn, tx, "SELECT COUNT(*) FROM scores WHERE leaderboard_id = @b", ct, ("b", leaderboardId)));
            if (rows == 0) return (AdminOutcome.Refused("board " + leaderboardId + " has no scores; nothing to reset"), null);
            // Only the pair of label and board must be new: two boards can share a label, but
            // resetting one board twice under it would mix two seasons into one.
            var taken = Convert.ToInt64(await Sql.ScalarAsync(conn, tx, "SELECT COUNT(*) FROM archived_scores WHERE season = @s AND leaderboard_id = @b", ct, ("s", season), ("b", leaderboardId)));
            if (taken > 0) return (AdminOutcome.Refused("board " + leaderboardId + " already has a season '" + season + "'"), null);
            // The name is copied as it stands at the reset and then lives in the archive row, so
            // RenameAsync has to update it there separately. The copy must come before the delete,
            // because it selects the rows the delete removes.
            await Sql.ExecAsync(conn, tx,
                "INSERT INTO archived_scores (season, leaderboard_id, player_id, name, score, achieved_at, archived_at) " +
                "SELECT @s, s.leaderboard_id, s.player_id, p.name, s.score, s.achieved_at, @t FROM scores s JOIN players p ON p.id = s.player_id WHERE s.leaderboard_id = @b",
                ct, ("s", season), ("t", Now), ("b", leaderboardId));
            await Sql.ExecAsync(conn, tx, "DELETE FROM scores WHERE leaderboard_id = @b", ct, ("b", leaderboardId));
            return (AdminOutcome.Ok("archived " + rows + " scores of " + leaderboardId + " as season '" + season + "'; the board is empty"), "season '" + season + "', " + rows + " scores");
        }, ct);
    }

    /// <summary>The last <paramref name="limit"/> audit entries, oldest first.</summary>
    public async Task<List<AuditEntry>> AuditAsync(int limit, CancellationToken ct = default)
    {
        await using var conn = await Sql.OpenAsync(_store, ct);
        // Sorted newest first so that LIMIT keeps the latest entries, then reversed below: with
        // seq 1 to 60 and a limit of 50, the query gives 60 down to 11 and the caller gets 11 to
        // 60.
        await using var cmd = Sql.Command(conn, null, "SELECT seq, at, actor, action, target, detail FROM audit ORDER BY seq DESC LIMIT @n", ("n", limit));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<AuditEntry>();
        while (await r.ReadAsync(ct)) list.Add(new AuditEntry(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5)));
        list.Reverse();
        return list;
    }

    /// <summary>Records an action that is not a change of rows (a backup, a restore, a migration).</summary>
    public async Task RecordAsync(string actor, string action, string target, string detail, CancellationToken ct = default)
    {
        await using var conn = await Sql.OpenAsync(_store, ct);
        await using var tx = await BeginAsync(conn, ct);
        await AppendAuditAsync(conn, tx, actor, action, target, detail, ct);
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// The delegate asks for an audit row by returning a detail; an outcome that is done with a
    /// null detail is committed without one.
    /// </summary>
    private async Task<AdminOutcome> InTransactionAsync(string actor, string action, string target,
        Func<DbConnection, DbTransaction, Task<(AdminOutcome Outcome, string? AuditDetail)>> work, CancellationToken ct)
    {
        await using var conn = await Sql.OpenAsync(_store, ct);
        await using var tx = await BeginAsync(conn, ct);
        var (outcome, detail) = await work(conn, tx);
        // Leaving without a commit rolls back when tx is disposed, as does an exception from the
        // delegate or the audit insert, so a delegate may refuse at any point.
        if (!outcome.Done) return outcome;
        if (detail != null) await AppendAuditAsync(conn, tx, actor, action, target, detail, ct);
        await tx.CommitAsync(ct);
        return outcome;
    }

    private static async Task<DbTransaction> BeginAsync(DbConnection conn, CancellationToken ct)
    {
        // SQLite: take the write lock at the start, so the audit's next number cannot be taken twice.
        if (conn is SqliteConnection sqlite) return sqlite.BeginTransaction(deferred: false);
        // The transaction has to begin first, because the advisory lock belongs to it: PostgreSQL
        // frees the lock at commit or rollback, with no unlock call.
        var tx = await conn.BeginTransactionAsync(ct);
        // PostgreSQL: one admin action at a time, for the same reason.
        await Sql.ExecAsync(conn, tx, "SELECT pg_advisory_xact_lock(@k)", ct, ("k", AuditLockKey));
        return tx;
    }

    /// <summary>
    /// Admin processes on the same database must agree on this key; with two values in use, two
    /// actions would not wait for each other and could pick the same seq.
    /// </summary>
    internal const long AuditLockKey = 0x6e6572696d6f61;

    /// <summary>
    /// Call it only in a transaction from BeginAsync, whose lock keeps two actions from reading the
    /// same maximum. MAX over an empty table still yields one row, holding null, so the first seq
    /// is 1; after 41 comes 42.
    /// </summary>
    private async Task AppendAuditAsync(DbConnection conn, DbTransaction tx, string actor, string action, string target, string detail, CancellationToken ct) =>
        await Sql.ExecAsync(conn, tx,
            "INSERT INTO audit (seq, at, actor, action, target, detail) SELECT COALESCE(MAX(seq), 0) + 1, @t, @who, @what, @target, @detail FROM audit",
            ct, ("t", Now), ("who", actor), ("what", action), ("target", target), ("detail", detail));
}
