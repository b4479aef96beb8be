/*
 * Gives a test a running server and an admin command that work on one store, so that a change made
 * by the command can be seen through HTTP. StartAsync picks a folder or a new PostgreSQL schema,
 * starts the server on it and opens a client; AdminAsync then adds the matching store settings to
 * each command. Disposing takes it all down again.
 */
using System.Net.Http.Json;
using System.Text.Json;

namespace Nerimo.Server.Tests;

/// <summary>
/// The live service on a fresh store of either kind, and the admin command pointed at the same store
/// (by the settings a host would give it), run in process with its output captured.
/// </summary>
public sealed class AdminBed : IAsyncDisposable
{
    private readonly TempDir _dir = new();
    private readonly Postgres.Schema? _schema;

    public LiveServer Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    public string DataDir => _dir.Path;
    /// <summary>
    /// Only a PostgreSQL bed has one; on SQLite the call throws instead of returning null.
    /// </summary>
    public string ConnectionString => _schema?.ConnectionString ?? throw new InvalidOperationException("a SQLite bed");
    public string[] StoreArgs { get; }

    /// <summary>
    /// Server and Http are still null after this; StartAsync sets them, since starting the server
    /// has to be awaited.
    /// </summary>
    private AdminBed(StoreKind kind)
    {
        if (kind == StoreKind.Postgres) _schema = Postgres.NewSchema();
        StoreArgs = _schema != null
            ? new[] { "--Nerimo:PostgresConnectionString=" + _schema.ConnectionString }
            : new[] { "--Nerimo:DataDir=" + _dir.Path };
    }

    public static async Task<AdminBed> StartAsync(StoreKind kind, params string[] more)
    {
        var bed = new AdminBed(kind);
        bed.Server = await LiveServer.StartAsync(bed._dir.Path, bed._schema?.ConnectionString, more);
        bed.Http = new HttpClient { BaseAddress = bed.Server.Url };
        return bed;
    }

    /// <summary>
    /// The store settings and the actor go behind the command's own arguments. The audit log names
    /// this actor, so tests expect "teacher" there.
    /// </summary>
    public Task<AdminResult> AdminAsync(params string[] args) => RunAsync(args.Concat(StoreArgs).Append("--actor").Append("teacher").ToArray());

    /// <summary>
    /// Needs no bed and adds no settings, so a test can also run the command against a missing or
    /// empty store.
    /// </summary>
    public static async Task<AdminResult> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = await AdminCommand.RunAsync(args, output, error);
        return new AdminResult(code, output.ToString(), error.ToString());
    }

    /// <summary>The board's top as (name, rank, score), as the API shows it.</summary>
    public Task<List<(string Name, int Rank, long Score)>> TopAsync() => TopAsync(Http);

    public static async Task<List<(string Name, int Rank, long Score)>> TopAsync(HttpClient http)
    {
        var json = await http.GetFromJsonAsync<JsonElement>("/api/leaderboards/" + ServerFactory.Board + "/top?count=100");
        return json.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("rank").GetInt32(), e.GetProperty("score").GetInt64())).ToList();
    }

    public async Task<string> PageAsync(string path = "/") => await Http.GetStringAsync(path);

    public async ValueTask DisposeAsync()
    {
        // The server stops before the schema and the folder it works on are removed.
        Http.Dispose();
        await Server.DisposeAsync();
        _schema?.Dispose();
        _dir.Dispose();
    }
}

public sealed record AdminResult(int Code, string Output, string Error);
