using System.Data;
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Nerimo.Server;

/// <summary>
/// Backups and moves between stores: a SQLite backup through SQLite's online backup API, and a
/// copy of every table from one store into an empty one, checked by row counts and checksums
/// read back from both sides.
/// </summary>
public static class StoreCopy
{
    /// <summary>Copies the SQLite file at <paramref name="source"/> to a new file; a consistent copy while writers run.</summary>
    public static async Task<string> BackupSqliteAsync(string source, string target, CancellationToken ct = default)
    {
        if (File.Exists(target) || Directory.Exists(target)) throw new AdminException("'" + target + "' exists; a backup never overwrites");
        var dir = Path.GetDirectoryName(Path.GetFullPath(target))!;
        var temp = Path.Combine(dir, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            await using (var from = new SqliteConnection(ReadOnly(source)))
            await using (var to = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = temp, Pooling = false }.ToString()))
            {
                await from.OpenAsync(ct);
                await to.OpenAsync(ct);
                // One step copies every page under one read lock: the copy is the store at one moment.
                from.BackupDatabase(to);
                await Sql.ExecAsync(to, null, "PRAGMA journal_mode=DELETE", ct);
            }
            var check = await IntegrityCheckAsync(temp, ct);
            if (check != "ok") throw new AdminException("the copy fails its integrity check: " + check);
            File.Move(temp, target, overwrite: false);
            return check;
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    public static async Task<string> IntegrityCheckAsync(string file, CancellationToken ct = default)
    {
        await using var conn = new SqliteConnection(ReadOnly(file));
        await conn.OpenAsync(ct);
        return (await Sql.ScalarAsync(conn, null, "PRAGMA integrity_check", ct)) as string ?? "no answer";
    }

    private static string ReadOnly(string file) =>
        new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();

    /// <summary>
    /// Copies every table of <paramref name="source"/> into <paramref name="target"/>, which must be
    /// empty, in one transaction; then reads both back and compares counts and checksums.
    /// </summary>
    public static async Task<List<TableSummary>> CopyAsync(GameStore source, GameStore target, CancellationToken ct = default)
    {
        await target.MigrateAsync(ct);
        if (await source.SchemaVersionAsync(ct) != Schema.Version) await source.MigrateAsync(ct);
        foreach (var table in await SummariesAsync(target, ct))
            if (table.Rows > 0) throw new AdminException("the target store is not empty (" + table.Table + " has " + table.Rows + " rows); nothing was copied");

        var expected = new List<TableSummary>();
        await using (var from = await Sql.OpenAsync(source, ct))
        await using (var readTx = await SnapshotAsync(from, ct))
        await using (var to = await Sql.OpenAsync(target, ct))
        await using (var writeTx = await to.BeginTransactionAsync(ct))
        {
            foreach (var table in StoredTable.All)
            {
                var rows = await ReadRowsAsync(from, readTx, table, ct);
                expected.Add(Summarise(table, rows));
                await InsertRowsAsync(to, writeTx, table, rows, ct);
            }
            await writeTx.CommitAsync(ct);
        }
        var actual = await SummariesAsync(target, ct);
        for (int i = 0; i < expected.Count; i++)
            if (expected[i] != actual[i])
                throw new AdminException("table " + expected[i].Table + " differs after the copy: " + expected[i].Rows + " rows " + expected[i].Checksum +
                    " in the source, " + actual[i].Rows + " rows " + actual[i].Checksum + " in the target");
        return expected;
    }

    /// <summary>Counts and checksums of every table, read in one snapshot.</summary>
    public static async Task<List<TableSummary>> SummariesAsync(GameStore store, CancellationToken ct = default)
    {
        await using var conn = await Sql.OpenAsync(store, ct);
        await using var tx = await SnapshotAsync(conn, ct);
        var list = new List<TableSummary>();
        foreach (var table in StoredTable.All) list.Add(Summarise(table, await ReadRowsAsync(conn, tx, table, ct)));
        return list;
    }

    private static async Task<DbTransaction> SnapshotAsync(DbConnection conn, CancellationToken ct)
    {
        // A deferred SQLite transaction reads one snapshot of the WAL without blocking the writers.
        if (conn is SqliteConnection sqlite) return sqlite.BeginTransaction(deferred: true);
        return await conn.BeginTransactionAsync(IsolationLevel.RepeatableRead, ct);
    }

    private static async Task<List<object?[]>> ReadRowsAsync(DbConnection conn, DbTransaction tx, StoredTable table, CancellationToken ct)
    {
        await using var cmd = Sql.Command(conn, tx, "SELECT " + string.Join(", ", table.Columns) + " FROM " + table.Name);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var rows = new List<object?[]>();
        while (await r.ReadAsync(ct))
        {
            var row = new object?[table.Columns.Length];
            for (int i = 0; i < row.Length; i++) row[i] = r.IsDBNull(i) ? null : Normalise(r.GetValue(i));
            rows.Add(row);
        }
        return rows;
    }

    // SQLite hands back every integer as a long, PostgreSQL an integer column as an int.
    private static object Normalise(object value) => value switch
    {
        int i => (long)i,
        short s => (long)s,
        _ => value,
    };

    private static async Task InsertRowsAsync(DbConnection conn, DbTransaction tx, StoredTable table, List<object?[]> rows, CancellationToken ct)
    {
        var names = table.Columns.Select((_, i) => "@c" + i).ToArray();
        await using var cmd = Sql.Command(conn, tx, "INSERT INTO " + table.Name + " (" + string.Join(", ", table.Columns) + ") VALUES (" + string.Join(", ", names) + ")");
        for (int i = 0; i < names.Length; i++)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = "c" + i;
            cmd.Parameters.Add(p);
        }
        foreach (var row in rows)
        {
            for (int i = 0; i < row.Length; i++) cmd.Parameters[i].Value = row[i] ?? DBNull.Value;
            await cmd.ExecuteNonQueryAsync(ct);
        }
    }

    private static TableSummary Summarise(StoredTable table, List<object?[]> rows)
    {
        var lines = new List<string>(rows.Count);
        var sb = new StringBuilder();
        foreach (var row in rows)
        {
            sb.Clear();
            foreach (var v in row)
            {
                // Typed and length-prefixed, so no two different rows make the same text.
                switch (v)
                {
                    case null: sb.Append("n;"); break;
                    case long l: sb.Append("i").Append(l.ToString(CultureInfo.InvariantCulture)).Append(';'); break;
                    case string s: sb.Append("s").Append(s.Length.ToString(CultureInfo.InvariantCulture)).Append(':').Append(s); break;
                    default: sb.Append("?").Append(Convert.ToString(v, CultureInfo.InvariantCulture)).Append(';'); break;
                }
            }
            lines.Add(sb.ToString());
        }
        lines.Sort(StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var line in lines)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(line));
            sha.AppendData("\n"u8);
        }
        return new TableSummary(table.Name, rows.Count, Convert.ToHexStringLower(sha.GetHashAndReset())[..16]);
    }

    /// <summary>Opens a backup file for reading as a store (a migrated temp copy when its schema is older).</summary>
    public static async Task<(GameStore Store, string? Temp)> OpenBackupAsync(string file, CancellationToken ct = default)
    {
        if (!File.Exists(file)) throw new AdminException("no backup file '" + file + "'");
        string check;
        try { check = await IntegrityCheckAsync(file, ct); }
        catch (SqliteException e) { throw new AdminException("'" + file + "' is not a SQLite backup: " + e.Message); }
        if (check != "ok") throw new AdminException("'" + file + "' fails its integrity check: " + check);
        // Never write to the backup itself: work on a copy.
        var temp = Path.Combine(Path.GetTempPath(), "nerimo-restore-" + Guid.NewGuid().ToString("N") + ".db");
        File.Copy(file, temp);
        var store = GameStore.OpenSqlite(temp);
        try
        {
            int version;
            try { version = await store.SchemaVersionAsync(ct); }
            catch (SqliteException e) { throw new AdminException("'" + file + "' is not a backup of this service: " + e.Message); }
            if (version > Schema.Version) throw new AdminException("the backup has schema version " + version + ", newer than this service's " + Schema.Version);
            return (store, temp);
        }
        catch
        {
            await store.DisposeAsync();
            File.Delete(temp);
            throw;
        }
    }
}
