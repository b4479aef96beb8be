using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Nerimo.Server;

/// <summary>Parameterised commands on an open connection, for the admin code (every value is a parameter).</summary>
internal static class Sql
{
    /// <summary>
    /// How long an admin statement may run or wait for a lock. The store's own bound is a request's
    /// few seconds; an admin action copies or moves whole tables and waits for another admin's turn.
    /// </summary>
    public const int StatementSeconds = 600;

    /// <summary>A connection to the store whose statements (and SQLite's own, such as BEGIN) get the admin's bound.</summary>
    public static async Task<DbConnection> OpenAsync(GameStore store, CancellationToken ct)
    {
        var conn = await store.OpenConnectionAsync(ct);
        if (conn is SqliteConnection sqlite) sqlite.DefaultTimeout = StatementSeconds;
        return conn;
    }

    public static DbCommand Command(DbConnection conn, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        // 0 is no bound at all, set in the connection string: left as it is.
        if (cmd.CommandTimeout is > 0 and < StatementSeconds) cmd.CommandTimeout = StatementSeconds;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    public static async Task<int> ExecAsync(DbConnection conn, DbTransaction? tx, string sql, CancellationToken ct, params (string Name, object? Value)[] args)
    {
        await using var cmd = Command(conn, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    public static async Task<object?> ScalarAsync(DbConnection conn, DbTransaction? tx, string sql, CancellationToken ct, params (string Name, object? Value)[] args)
    {
        await using var cmd = Command(conn, tx, sql, args);
        return await cmd.ExecuteScalarAsync(ct);
    }
}
