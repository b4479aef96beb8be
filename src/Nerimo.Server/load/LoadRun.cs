/*
 * Works in phases: pick the target, register the players, run their rounds concurrently, compare
 * the store with what was sent, print the figures and clean up. RunAsync drives it all, with
 * either app (started here) or remoteStore (for --url) non-null, never both. Requests go over
 * HTTP, while the final check reads the store directly, so it tests what was persisted and not
 * what an endpoint answers. Each player's timings and sent scores stay in slots of their own until
 * the tasks have finished.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Nerimo.Server;

/// <summary>
/// A bounded load run on loopback: starts the service on a free port (SQLite in a temp folder, or
/// the PostgreSQL given with --postgres), lets N simulated players submit scores and read the top
/// 100 at the same time, then checks that every player's stored best is the highest it sent.
/// <c>nerimo-server --load-run [--players 200] [--rounds 10] [--postgres CONNECTION]</c>. With
/// <c>--url URL --postgres CONNECTION</c> it loads service instances already running there (behind a proxy,
/// say) on that store instead, and checks the store they share.
/// </summary>
public static class LoadRun
{
    public const string Flag = "--load-run";
    /// <summary>
    /// One token with this bound covers registration, the rounds and the store checks; starting the
    /// app, FirstBoardAsync and the clean-up run outside it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Returns 0 when every check holds, 1 when one does not and 2 for --url without --postgres.
    /// Exceptions pass to the caller; those thrown inside the try still go through the clean-up.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        int players = IntArg(args, "--players", 200, 1, 2000);
        int rounds = IntArg(args, "--rounds", 10, 1, 100);
        string? postgres = StringArg(args, "--postgres");
        string? target = StringArg(args, "--url");
        if (target != null && postgres == null)
        {
            Console.Error.WriteLine("load run: --url needs --postgres, the store the instances there share");
            return 2;
        }
        var dataDir = Path.Combine(Path.GetTempPath(), "nerimo-load-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port. The permits are set far above what a run can
        // send, because a rate-limit refusal would count as a failed request.
        var serverArgs = new List<string>
        {
            "--urls", "http://127.0.0.1:0", "--environment", "Production",
            "--Nerimo:DataDir=" + dataDir,
            "--Nerimo:AddressPermitsPerMinute=100000000", "--Nerimo:PlayerPermitsPerMinute=100000000", "--Nerimo:RegistrationsPerHour=100000000",
            // Every simulated player comes from this one loopback address.
            "--Nerimo:MaxConnectionsPerAddress=100000",
            "--Logging:LogLevel:Default=Warning",
        };
        // On PostgreSQL the run gets a schema of its own, so earlier data cannot blur the check.
        string? schema = null;
        if (postgres != null && target == null)
        {
            schema = "load_" + Guid.NewGuid().ToString("N");
            // The schema has to exist before the app starts, since SearchPath makes it the place
            // where unqualified table names are created and looked up.
            await PostgresAdminAsync(postgres, "CREATE SCHEMA " + schema);
            serverArgs.Add("--Nerimo:PostgresConnectionString=" + new Npgsql.NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString);
        }
        var app = target == null ? ServerApp.Create(serverArgs.ToArray()) : null;
        if (app != null) await app.StartAsync();
        await using var remoteStore = target != null ? GameStore.OpenPostgres(postgres!) : null;
        try
        {
            // The port is known only after StartAsync, so the bound address is read back from the
            // server.
            var url = app != null ? new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()) : new Uri(target!);
            var store = remoteStore ?? app!.Services.GetRequiredService<GameStore>();
            var board = app != null ? app.Services.GetRequiredService<ServiceContent>().Boards[0] : await FirstBoardAsync(url);
            using var cts = new CancellationTokenSource(Bound);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = url, Timeout = TimeSpan.FromSeconds(30) };

            // 16 random bytes give 32 hex digits, so repeated runs against a shared store do not
            // meet their own earlier players.
            var ids = Enumerable.Range(0, players).Select(_ => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16))).ToArray();
            var secrets = ids.Select(_ => Secrets.Create()).ToArray();
            // Registers at most 64 players at a time. A refusal throws and ends the run, as the
            // rounds need every player to exist.
            await Parallel.ForEachAsync(Enumerable.Range(0, players), new ParallelOptions { MaxDegreeOfParallelism = 64, CancellationToken = cts.Token }, async (i, ct) =>
            {
                var r = await http.PostAsJsonAsync("api/players", new { playerId = ids[i], secret = secrets[i], name = "Last " + i }, ct);
                r.EnsureSuccessStatusCode();
            });

            // Each task writes only at its own index, so these arrays need no lock; failures is
            // shared and goes through Interlocked.
            var submitTimes = new List<double>[players];
            var topTimes = new List<double>[players];
            var sent = new long[players][];
            int failures = 0;
            var clock = Stopwatch.StartNew();
            // Select is lazy: the players start when WhenAll enumerates tasks, and enumerating it
            // again would run the load twice.
            var tasks = Enumerable.Range(0, players).Select(async i =>
            {
                // Seeded with the index, so player i draws the same scores in each run on a board
                // with the same range.
                var rng = new Random(i);
                submitTimes[i] = new List<double>(rounds);
                topTimes[i] = new List<double>(rounds);
                sent[i] = new long[rounds];
                for (int k = 0; k < rounds; k++)
                {
                    // The upper bound of NextInt64 is exclusive, hence the + 1: a board of 0 to
                    // 500 draws 0 to 500, and a wider one is cut to -1000 to 1,000,000.
                    long score = rng.NextInt64(Math.Max(board.MinScore, -1000), Math.Min(board.MaxScore, 1_000_000) + 1);
                    sent[i][k] = score;
                    var req = new HttpRequestMessage(HttpMethod.Post, "api/leaderboards/" + board.Id + "/scores") { Content = JsonContent.Create(new { score }) };
                    req.Headers.Add("X-Player-Id", ids[i]);
                    req.Headers.Add("X-Player-Secret", secrets[i]);
                    var t = Stopwatch.GetTimestamp();
                    // A refused status is counted and the player goes on, while an exception or
                    // time-out ends the run through WhenAll. SendAsync completes after the body is
                    // read, so the time covers the whole answer.
                    using (var r = await http.SendAsync(req, cts.Token)) if (!r.IsSuccessStatusCode) Interlocked.Increment(ref failures);
                    submitTimes[i].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    t = Stopwatch.GetTimestamp();
                    using (var r = await http.GetAsync("api/leaderboards/" + board.Id + "/top?count=100", cts.Token)) if (!r.IsSuccessStatusCode) Interlocked.Increment(ref failures);
                    topTimes[i].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }
            });
            await Task.WhenAll(tasks);
            var elapsed = clock.Elapsed;

            int wrong = 0;
            for (int i = 0; i < players; i++)
            {
                var best = await store.FindScoreAsync(board.Id, ids[i], cts.Token);
                // A missing row counts as wrong too. A player that sent 40, 90 and 70 must have 90
                // stored, whatever the order.
                if (best == null || best.Score != sent[i].Max()) wrong++;
            }
            long rows = await store.CountScoresAsync(board.Id, cts.Token);
            var submits = submitTimes.SelectMany(x => x).Order().ToArray();
            var tops = topTimes.SelectMany(x => x).Order().ToArray();
            int requests = submits.Length + tops.Length;
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine($"store: {store.Kind} ({store.Description})");
            Console.WriteLine($"players: {players}, rounds: {rounds}, requests: {requests} in {elapsed.TotalSeconds.ToString("0.00", inv)} s = {(requests / elapsed.TotalSeconds).ToString("0", inv)} requests/s");
            Console.WriteLine($"submit  p50 {P(submits, 0.50)} ms  p99 {P(submits, 0.99)} ms");
            Console.WriteLine($"top-100 p50 {P(tops, 0.50)} ms  p99 {P(tops, 0.99)} ms");
            Console.WriteLine($"failed requests: {failures}; rows on the board: {rows} (expected {players}); players whose best is not their highest: {wrong}");
            // The row check presumes a board without earlier scores, which a fresh folder or
            // schema provides.
            bool ok = failures == 0 && wrong == 0 && rows == players;
            Console.WriteLine(ok ? "load run: every best equals the highest score sent" : "load run: FAILED");
            return ok ? 0 : 1;
        }
        finally
        {
            if (app != null)
            {
                // The app stops first, so it no longer uses the folder or schema removed below.
                await app.StopAsync();
                await app.DisposeAsync();
            }
            // A folder that was never created, as with --url, raises DirectoryNotFoundException,
            // which is an IOException and is ignored as well.
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
            // Set only when this run created the schema, so a --url run drops nothing.
            if (schema != null) await PostgresAdminAsync(postgres!, "DROP SCHEMA " + schema + " CASCADE");
        }
    }

    /// <summary>
    /// Mirrors Boards[0] of the local case for a remote service; an empty or null list throws, as
    /// there is nothing to load.
    /// </summary>
    private static async Task<BoardView> FirstBoardAsync(Uri url)
    {
        using var http = new HttpClient { BaseAddress = url, Timeout = TimeSpan.FromSeconds(10) };
        var boards = await http.GetFromJsonAsync<BoardView[]>("api/leaderboards");
        return boards is { Length: > 0 } ? boards[0] : throw new InvalidOperationException("the service at " + url + " lists no leaderboards");
    }

    // The schema name is made here from a GUID, never taken from outside.
    private static async Task PostgresAdminAsync(string connectionString, string sql)
    {
        await using var conn = new Npgsql.NpgsqlConnection(connectionString);
        await conn.OpenAsync();
        await using var cmd = new Npgsql.NpgsqlCommand(sql, conn);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Nearest-rank percentile; the input must be in ascending order. With 10 values, 0.50 gives
    /// index 4 and 0.99 gives ceil(9.9) - 1 = 9, the last.
    /// </summary>
    private static string P(double[] sorted, double q) =>
        sorted.Length == 0 ? "-" : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)].ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the argument after the first match, whatever it looks like; null when the name is
    /// absent or comes last.
    /// </summary>
    private static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// An absent or unreadable number gives the fallback, while one out of range is clamped:
    /// --players 5000 becomes 2000, --players abc becomes 200.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback, int min, int max) =>
        int.TryParse(StringArg(args, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? Math.Clamp(v, min, max) : fallback;
}
