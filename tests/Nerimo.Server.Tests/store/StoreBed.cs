namespace Nerimo.Server.Tests;

/// <summary>A migrated store of either kind on fresh data: a temp SQLite file or a new PostgreSQL schema.</summary>
public sealed class StoreBed : IAsyncDisposable
{
    private readonly TempDir? _dir;
    private readonly Postgres.Schema? _schema;

    public GameStore Store { get; private set; }

    private StoreBed(StoreKind kind)
    {
        if (kind == StoreKind.Sqlite)
        {
            _dir = new TempDir();
            Store = GameStore.OpenSqlite(Path.Combine(_dir.Path, "nerimo.db"));
        }
        else
        {
            _schema = Postgres.NewSchema();
            Store = GameStore.OpenPostgres(_schema.ConnectionString);
        }
    }

    public static async Task<StoreBed> OpenAsync(StoreKind kind)
    {
        var bed = new StoreBed(kind);
        await bed.Store.MigrateAsync();
        return bed;
    }

    /// <summary>A store as an older service left it: only the first <paramref name="version"/> steps of the schema.</summary>
    public static async Task<StoreBed> AtVersionAsync(StoreKind kind, int version)
    {
        var bed = new StoreBed(kind);
        var statements = new List<string> { "CREATE TABLE schema_version (version integer NOT NULL)" };
        for (int step = 0; step < version; step++) statements.AddRange(Schema.For(kind, step));
        statements.Add("INSERT INTO schema_version (version) VALUES (" + version + ")");
        await bed.ExecuteAsync(statements.ToArray());
        return bed;
    }

    /// <summary>A second store on the same data, as a second service instance (or a restart) has.</summary>
    public GameStore Reopen() => _dir != null ? GameStore.OpenSqlite(Path.Combine(_dir.Path, "nerimo.db")) : GameStore.OpenPostgres(_schema!.ConnectionString);

    /// <summary>Runs statements on the data from outside the store, as an operator's tool would.</summary>
    public async Task ExecuteAsync(params string[] statements)
    {
        await using System.Data.Common.DbConnection conn = _dir != null
            ? new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(_dir.Path, "nerimo.db") + ";Pooling=False")
            : new Npgsql.NpgsqlConnection(_schema!.ConnectionString);
        await conn.OpenAsync();
        foreach (var sql in statements)
        {
            await using var cmd = conn.CreateCommand();
            cmd.CommandText = sql;
            await cmd.ExecuteNonQueryAsync();
        }
    }

    /// <summary>A count read from the data from outside the store.</summary>
    public async Task<long> CountAsync(string sql)
    {
        await using System.Data.Common.DbConnection conn = _dir != null
            ? new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(_dir.Path, "nerimo.db") + ";Pooling=False")
            : new Npgsql.NpgsqlConnection(_schema!.ConnectionString);
        await conn.OpenAsync();
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(await cmd.ExecuteScalarAsync());
    }

    public async Task AddPlayersAsync(int count)
    {
        for (int i = 0; i < count; i++) await Store.CreatePlayerAsync(Id(i), "P" + i, Secrets.Hash(Secrets.Create())!, 1);
    }

    public static string Id(int i) => i.ToString("x32");

    public async ValueTask DisposeAsync()
    {
        await Store.DisposeAsync();
        _schema?.Dispose();
        _dir?.Dispose();
    }
}
