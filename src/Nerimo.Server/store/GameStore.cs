using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Nerimo.Server;

/// <summary>
/// Players, best scores and achievement progress in SQLite (one file, WAL) or PostgreSQL, with the
/// same schema and the same statements for both. Every value reaches the database as a parameter.
/// The store keeps no state between calls, so several services can share one PostgreSQL.
/// </summary>
public sealed class GameStore : IAsyncDisposable
{
    /// <summary>Any constant: the lock that lets only one instance migrate a PostgreSQL at a time.</summary>
    private const long MigrationLockKey = 0x6e6572696d6f;

    // The order of a board: higher first, then who got there first, then the id so ranks never tie.
    private const string BoardOrder = "s.score DESC, s.achieved_at ASC, s.player_id ASC";

    // A player hidden by an admin keeps their rows but is on no board.
    private const string NotHidden = "NOT EXISTS (SELECT 1 FROM hidden_players h WHERE h.player_id = s.player_id)";

    /// <summary>
    /// How long a SQLite statement waits behind a lock, and a write for its turn, at most: together
    /// well below the game's 5 s time-out, so a busy file is answered 503 while the client still listens.
    /// </summary>
    public const int SqliteBusySeconds = 2;

    /// <summary>
    /// How long a request waits for a PostgreSQL connection (a free one in the pool, or a new one), and
    /// how long a statement may run, unless the string says otherwise: together below the game's 5 s.
    /// </summary>
    public const int PostgresWaitSeconds = 2;

    public const int PostgresStatementSeconds = 2;

    /// <summary>A migration may wait for another instance's and rewrite big tables.</summary>
    private const int MigrationSeconds = 600;

    /// <summary>Connections one instance keeps to PostgreSQL at most, unless the connection string says otherwise.</summary>
    public const int DefaultPoolSize = 30;

    private readonly NpgsqlDataSource? _postgres;
    private readonly string? _sqliteConnectionString;
    private Action<SqliteConnection>? _onSqliteOpen;

    // SQLite takes one writer at a time; queueing writers here is cheaper than letting them retry on a busy file.
    private readonly SemaphoreSlim _sqliteWriteGate = new(1, 1);

    public StoreKind Kind { get; }

    /// <summary>Where the data is, for the start-up log line (never the connection string: it may hold a password).</summary>
    public string Description { get; }

    private GameStore(StoreKind kind, string description, NpgsqlDataSource? postgres, string? sqlite)
    {
        Kind = kind;
        Description = description;
        _postgres = postgres;
        _sqliteConnectionString = sqlite;
    }

    public static GameStore OpenSqlite(string filePath) => OpenSqlite(filePath, null);

    /// <summary>With a call on every opened connection, for tests and benchmarks that observe the statements.</summary>
    internal static GameStore OpenSqlite(string filePath, Action<SqliteConnection>? onOpen)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            ForeignKeys = true,
            Pooling = true,
            DefaultTimeout = SqliteBusySeconds,
        }.ToString();
        return new GameStore(StoreKind.Sqlite, "SQLite " + Path.GetFullPath(filePath), null, cs) { _onSqliteOpen = onOpen };
    }

    public static GameStore OpenPostgres(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // Npgsql's own default (100) lets one instance take every connection a default PostgreSQL has;
        // a smaller pool leaves room for a second instance. A pool size in the string wins.
        if (!connectionString.Contains("Pool Size", StringComparison.OrdinalIgnoreCase)) builder.MaxPoolSize = DefaultPoolSize;
        // Npgsql waits 15 s for a free pooled connection; the game gives up after 5 s, so a full pool answers 503 before that.
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        if (!given.ContainsKey("Timeout")) builder.Timeout = PostgresWaitSeconds;
        // A statement stuck behind a lock is cancelled and answered 503 while the game still listens.
        if (!given.ContainsKey("Command Timeout") && !given.ContainsKey("CommandTimeout")) builder.CommandTimeout = PostgresStatementSeconds;
        var description = "PostgreSQL " + builder.Host + ":" + builder.Port + "/" + builder.Database;
        // The name is what the driver's metrics label the pool with; the default would be the connection string.
        var source = new NpgsqlDataSourceBuilder(builder.ConnectionString) { Name = description }.Build();
        return new GameStore(StoreKind.Postgres, description, source, null);
    }

    // ---------------------------------------------------------------- schema

    /// <summary>Creates the tables or brings them to the current version. Refuses a store newer than this code.</summary>
    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct);
        if (Kind == StoreKind.Sqlite) await ExecAsync(conn, null, "PRAGMA journal_mode=WAL", ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        if (Kind == StoreKind.Postgres) await ExecAsync(conn, tx, "SELECT pg_advisory_xact_lock(@k)", ct, ("k", MigrationLockKey));
        await ExecAsync(conn, tx, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL)", ct);
        int version = await ReadVersionAsync(conn, tx, ct);
        for (int step = version; step < Schema.Version; step++)
            foreach (var sql in Schema.For(Kind, step)) await ExecAsync(conn, tx, sql, ct);
        if (version != Schema.Version)
        {
            await ExecAsync(conn, tx, "DELETE FROM schema_version", ct);
            await ExecAsync(conn, tx, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("v", Schema.Version));
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>The one row of schema_version; a store whose row is missing, doubled or not a version number is refused.</summary>
    private async Task<int> ReadVersionAsync(DbConnection conn, DbTransaction tx, CancellationToken ct)
    {
        var rows = new List<object>();
        await using (var cmd = Command(conn, tx, "SELECT version FROM schema_version"))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct)) rows.Add(r.GetValue(0));
        if (rows.Count == 0)
        {
            var others = await ScalarAsync(conn, tx, Kind == StoreKind.Sqlite
                ? "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name <> 'schema_version' AND name NOT LIKE 'sqlite%'"
                : "SELECT COUNT(*) FROM information_schema.tables WHERE table_schema = current_schema() AND table_name <> 'schema_version'", ct);
            if (Convert.ToInt64(others) == 0) return 0;
            throw new StartFailure(Description + ": table schema_version has no row, but the store has tables; which version they are cannot be told");
        }
        if (rows.Count > 1) throw new StartFailure(Description + ": table schema_version has " + rows.Count + " rows; it must have one");
        var value = rows[0];
        if (value is not (long or int or short)) throw new StartFailure(Description + ": table schema_version holds '" + Printable(value) + "', not a version number");
        long version = Convert.ToInt64(value);
        if (version < 1) throw new StartFailure(Description + ": table schema_version holds " + version + "; versions start at 1");
        if (version > Schema.Version)
            throw new StartFailure(Description + ": the store has schema version " + version + ", newer than this service's " + Schema.Version);
        return (int)version;
    }

    // A stored value shown in the start line: short, and on one line whatever it holds.
    private static string Printable(object value)
    {
        var text = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        if (text.Length > 40) text = text[..40] + "...";
        return string.Concat(text.Select(c => char.IsControl(c) ? '?' : c));
    }

    /// <summary>Reads the schema version and a row of every table: what a health probe asks of the store.</summary>
    public async Task<int> CheckAsync(CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct);
        foreach (var table in new[] { "players", "scores", "achievements", "score_counts", "hidden_players", "archived_scores", "audit" })
            await ScalarAsync(conn, null, "SELECT 1 FROM " + table + " LIMIT 1", ct);
        return Convert.ToInt32(await ScalarAsync(conn, null, "SELECT COALESCE(MAX(version), 0) FROM schema_version", ct));
    }

    public async Task<int> SchemaVersionAsync(CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct);
        return Convert.ToInt32(await ScalarAsync(conn, null, "SELECT COALESCE(MAX(version), 0) FROM schema_version", ct));
    }

    // ---------------------------------------------------------------- players

    /// <summary>Creates the player; false when the id is taken (the existing row is left alone).</summary>
    public async Task<bool> CreatePlayerAsync(string id, string name, string secretHash, long now, CancellationToken ct = default)
    {
        var n = await WriteAsync(
            "INSERT INTO players (id, name, secret_hash, created_at) VALUES (@id, @name, @hash, @now) ON CONFLICT (id) DO NOTHING", ct,
            ("id", id), ("name", name), ("hash", secretHash), ("now", now));
        return n > 0;
    }

    public async Task<StoredPlayer?> FindPlayerAsync(string id, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null, "SELECT id, name, secret_hash FROM players WHERE id = @id", ("id", id));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new StoredPlayer(r.GetString(0), r.GetString(1), r.GetString(2));
    }

    public Task<int> RenamePlayerAsync(string id, string name, CancellationToken ct = default) =>
        WriteAsync("UPDATE players SET name = @name WHERE id = @id", ct, ("id", id), ("name", name));

    // ---------------------------------------------------------------- scores

    /// <summary>Keeps the higher of the stored and the new score; true when the new one was taken.</summary>
    public async Task<bool> SubmitScoreAsync(string leaderboardId, string playerId, long score, long now, CancellationToken ct = default)
    {
        // One statement, so two submits of the same player cannot interleave between a read and a write.
        var n = await WriteAsync(
            """
            INSERT INTO scores (leaderboard_id, player_id, score, achieved_at) VALUES (@b, @p, @s, @t)
            ON CONFLICT (leaderboard_id, player_id) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at
            WHERE excluded.score > scores.score
            """, ct, ("b", leaderboardId), ("p", playerId), ("s", score), ("t", now));
        return n > 0;
    }

    /// <summary>The best <paramref name="count"/> rows from <paramref name="offset"/> on, with their ranks.</summary>
    public async Task<List<StoredScore>> ListScoresAsync(string leaderboardId, int offset, int count, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null,
            "SELECT s.player_id, p.name, s.score, s.achieved_at FROM scores s JOIN players p ON p.id = s.player_id " +
            "WHERE s.leaderboard_id = @b AND " + NotHidden + " ORDER BY " + BoardOrder + " LIMIT @n OFFSET @o",
            ("b", leaderboardId), ("n", count), ("o", offset));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<StoredScore>();
        int rank = offset + 1;
        while (await r.ReadAsync(ct)) list.Add(new StoredScore(rank++, r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
        return list;
    }

    /// <summary>The player's row with its rank, or null while the player has no score on the board.</summary>
    public async Task<StoredScore?> FindScoreAsync(string leaderboardId, string playerId, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct);
        long score, at;
        string name;
        await using (var cmd = Command(conn, null,
            "SELECT s.score, s.achieved_at, p.name FROM scores s JOIN players p ON p.id = s.player_id WHERE s.leaderboard_id = @b AND s.player_id = @p",
            ("b", leaderboardId), ("p", playerId)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            if (!await r.ReadAsync(ct)) return null;
            score = r.GetInt64(0);
            at = r.GetInt64(1);
            name = r.GetString(2);
        }
        var rank = await RankAsync(conn, leaderboardId, playerId, score, at, ct);
        return new StoredScore(rank, playerId, name, score, at);
    }

    // Players ahead: the counts of every higher score, then the ties that got there first (a range of the rank index).
    private static async Task<int> RankAsync(DbConnection conn, string leaderboardId, string playerId, long score, long at, CancellationToken ct)
    {
        var ahead = await ScalarAsync(conn, null,
            "SELECT COALESCE((SELECT SUM(n) FROM score_counts WHERE leaderboard_id = @b AND score > @s), 0) + " +
            "(SELECT COUNT(*) FROM scores WHERE leaderboard_id = @b AND score = @s AND (achieved_at, player_id) < (@t, @p))",
            ct, ("b", leaderboardId), ("s", score), ("t", at), ("p", playerId));
        // Hidden players are few: counted from their side (one key lookup each), so the board is never scanned.
        var hiddenAhead = await ScalarAsync(conn, null,
            "SELECT COUNT(*) FROM hidden_players h WHERE EXISTS (SELECT 1 FROM scores s WHERE s.leaderboard_id = @b AND s.player_id = h.player_id " +
            "AND (s.score > @s OR (s.score = @s AND (s.achieved_at < @t OR (s.achieved_at = @t AND s.player_id < @p)))))",
            ct, ("b", leaderboardId), ("s", score), ("t", at), ("p", playerId));
        return (int)Math.Min(int.MaxValue, Convert.ToInt64(ahead) - Convert.ToInt64(hiddenAhead) + 1);
    }

    /// <summary>
    /// The player's row with up to <paramref name="span"/> rows above and below it, walked from the
    /// player's place along the rank index (no offset counted from the top); empty without a score.
    /// </summary>
    public async Task<List<StoredScore>> AroundAsync(string leaderboardId, string playerId, int span, CancellationToken ct = default)
    {
        var own = await FindScoreAsync(leaderboardId, playerId, ct);
        if (own == null) return new List<StoredScore>();
        await using var conn = await OpenAsync(ct);
        const string Select = "SELECT s.player_id, p.name, s.score, s.achieved_at FROM scores s JOIN players p ON p.id = s.player_id WHERE s.leaderboard_id = @b AND " + NotHidden + " AND ";
        var args = new (string, object?)[] { ("b", leaderboardId), ("s", own.Score), ("t", own.AchievedAt), ("p", playerId), ("n", span) };
        var above = await RowsAsync(conn, Select + "s.score = @s AND (s.achieved_at, s.player_id) < (@t, @p) ORDER BY s.achieved_at DESC, s.player_id DESC LIMIT @n", args, ct);
        if (above.Count < span)
        {
            args[4] = ("n", span - above.Count);
            above.AddRange(await RowsAsync(conn, Select + "s.score > @s ORDER BY s.score ASC, s.achieved_at DESC, s.player_id DESC LIMIT @n", args, ct));
        }
        args[4] = ("n", span);
        var below = await RowsAsync(conn, Select + "s.score = @s AND (s.achieved_at, s.player_id) > (@t, @p) ORDER BY s.achieved_at ASC, s.player_id ASC LIMIT @n", args, ct);
        if (below.Count < span)
        {
            args[4] = ("n", span - below.Count);
            below.AddRange(await RowsAsync(conn, Select + "s.score < @s ORDER BY " + BoardOrder + " LIMIT @n", args, ct));
        }
        var list = new List<StoredScore>(above.Count + 1 + below.Count);
        for (int i = above.Count - 1; i >= 0; i--) list.Add(above[i] with { Rank = own.Rank - 1 - i });
        list.Add(own);
        for (int i = 0; i < below.Count; i++) list.Add(below[i] with { Rank = own.Rank + 1 + i });
        return list;
    }

    private static async Task<List<StoredScore>> RowsAsync(DbConnection conn, string sql, (string, object?)[] args, CancellationToken ct)
    {
        await using var cmd = Command(conn, null, sql, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<StoredScore>();
        while (await r.ReadAsync(ct)) list.Add(new StoredScore(0, r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
        return list;
    }

    public async Task<long> CountScoresAsync(string leaderboardId, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct);
        return Convert.ToInt64(await ScalarAsync(conn, null, "SELECT COUNT(*) FROM scores WHERE leaderboard_id = @b", ct, ("b", leaderboardId)));
    }

    // ---------------------------------------------------------------- achievements

    public async Task<List<StoredProgress>> ListProgressAsync(string playerId, CancellationToken ct = default)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = Command(conn, null, "SELECT achievement_id, current_steps, unlocked_at FROM achievements WHERE player_id = @p", ("p", playerId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<StoredProgress>();
        while (await r.ReadAsync(ct)) list.Add(new StoredProgress(r.GetString(0), r.GetInt32(1), r.IsDBNull(2) ? null : r.GetInt64(2)));
        return list;
    }

    /// <summary>Unlocks the achievement; an unlocked one keeps its first unlock time.</summary>
    public Task<int> UnlockAsync(string playerId, string achievementId, int totalSteps, long now, CancellationToken ct = default) =>
        WriteAsync(
            """
            INSERT INTO achievements (player_id, achievement_id, current_steps, unlocked_at) VALUES (@p, @a, @total, @t)
            ON CONFLICT (player_id, achievement_id) DO UPDATE SET current_steps = @total, unlocked_at = @t
            WHERE achievements.unlocked_at IS NULL
            """, ct, ("p", playerId), ("a", achievementId), ("total", totalSteps), ("t", now));

    /// <summary>Adds steps (capped at the total, which unlocks it); an unlocked achievement stays as it is.</summary>
    public Task<int> IncrementAsync(string playerId, string achievementId, int steps, int totalSteps, long now, CancellationToken ct = default)
    {
        int first = Math.Min(steps, totalSteps);
        return WriteAsync(
            """
            INSERT INTO achievements (player_id, achievement_id, current_steps, unlocked_at)
            VALUES (@p, @a, @first, CASE WHEN @first >= @total THEN @t ELSE NULL END)
            ON CONFLICT (player_id, achievement_id) DO UPDATE SET
                current_steps = CASE WHEN achievements.current_steps >= @total - @steps THEN @total ELSE achievements.current_steps + @steps END,
                unlocked_at = CASE WHEN achievements.current_steps >= @total - @steps THEN @t ELSE NULL END
            WHERE achievements.unlocked_at IS NULL
            """, ct, ("p", playerId), ("a", achievementId), ("first", first), ("steps", steps), ("total", totalSteps), ("t", now));
    }

    // ---------------------------------------------------------------- plumbing

    /// <summary>An open connection for the admin commands, which write several tables in one transaction.</summary>
    internal Task<DbConnection> OpenConnectionAsync(CancellationToken ct) => OpenAsync(ct);

    private async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        if (_postgres != null) return await _postgres.OpenConnectionAsync(ct);
        var conn = new SqliteConnection(_sqliteConnectionString);
        await conn.OpenAsync(ct);
        _onSqliteOpen?.Invoke(conn);
        return conn;
    }

    private async Task<int> WriteAsync(string sql, CancellationToken ct, params (string Name, object? Value)[] args)
    {
        bool gated = Kind == StoreKind.Sqlite;
        if (gated && !await _sqliteWriteGate.WaitAsync(TimeSpan.FromSeconds(SqliteBusySeconds), ct))
            throw new StoreUnavailableException("no turn to write to " + Description + " within " + SqliteBusySeconds + " s");
        try
        {
            await using var conn = await OpenAsync(ct);
            await using var cmd = Command(conn, null, sql, args);
            return await cmd.ExecuteNonQueryAsync(ct);
        }
        finally
        {
            if (gated) _sqliteWriteGate.Release();
        }
    }

    private static async Task ExecAsync(DbConnection conn, DbTransaction? tx, string sql, CancellationToken ct, params (string Name, object? Value)[] args)
    {
        await using var cmd = Command(conn, tx, sql, args);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    private static async Task<object?> ScalarAsync(DbConnection conn, DbTransaction? tx, string sql, CancellationToken ct, params (string Name, object? Value)[] args)
    {
        await using var cmd = Command(conn, tx, sql, args);
        return await cmd.ExecuteScalarAsync(ct);
    }

    private static DbCommand Command(DbConnection conn, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        // Only the migration runs in a transaction; on PostgreSQL it gets more than a request's time.
        if (tx != null && conn is NpgsqlConnection) cmd.CommandTimeout = MigrationSeconds;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    public async ValueTask DisposeAsync()
    {
        if (_postgres != null) await _postgres.DisposeAsync();
        else SqliteConnection.ClearAllPools();
        _sqliteWriteGate.Dispose();
    }
}
