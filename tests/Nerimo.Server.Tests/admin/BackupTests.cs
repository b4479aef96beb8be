using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Nerimo.Server.Tests;

/// <summary>Backups while the service writes, restores into fresh stores, moving SQLite to PostgreSQL, and pg_dump's round trip.</summary>
public class BackupTests
{
    private const string Board = ServerFactory.Board;

    [SkippableFact]
    public async Task ABackupUnderWritesHoldsEveryAcknowledgedWriteAndRestoresIntoFreshStores()
    {
        await using var bed = await AdminBed.StartAsync(StoreKind.Sqlite);
        var devices = Enumerable.Range(0, 16).Select(i => new Device("Spieler " + i)).ToArray();
        foreach (var d in devices) Assert.Equal(HttpStatusCode.Created, (await d.RegisterAsync(bed.Http)).StatusCode);

        // Fresh writes sit in the write-ahead log, not yet in the main file: a copy of the file alone would miss them.
        foreach (var d in devices) await d.SubmitAsync(bed.Http, 7);
        var quiet = Path.Combine(bed.DataDir, "quiet.db");
        Assert.Equal(0, (await bed.AdminAsync("backup", quiet)).Code);
        await using (var copy = GameStore.OpenSqlite(quiet))
            Assert.Equal(devices.Length, await copy.CountScoresAsync(Board));

        // Each writer sends rising scores and notes the last one the service acknowledged; bounded in count.
        var acked = new long[devices.Length];
        using var stop = new CancellationTokenSource();
        var writers = devices.Select((d, i) => Task.Run(async () =>
        {
            for (long score = 1; score <= 2000 && !stop.IsCancellationRequested; score++)
            {
                using var r = await d.SubmitAsync(bed.Http, score);
                Assert.Equal(HttpStatusCode.OK, r.StatusCode);
                Volatile.Write(ref acked[i], score);
            }
        })).ToArray();
        while (acked.Min() < 20) await Task.Delay(10);

        var before = acked.Select((_, i) => Volatile.Read(ref acked[i])).ToArray();
        var file = Path.Combine(bed.DataDir, "copy.db");
        var backup = await bed.AdminAsync("backup", file);
        var afterBackup = acked.Select((_, i) => Volatile.Read(ref acked[i])).ToArray();
        stop.Cancel();
        await Task.WhenAll(writers);
        Assert.Equal(0, backup.Code);
        Assert.Contains("integrity check: ok", backup.Output);
        Assert.Equal("ok", await StoreCopy.IntegrityCheckAsync(file));

        await using (var copy = GameStore.OpenSqlite(file))
            for (int i = 0; i < devices.Length; i++)
            {
                long stored = (await copy.FindScoreAsync(Board, devices[i].PlayerId))!.Score;
                Assert.InRange(stored, before[i], afterBackup[i] + 1);
            }
        Assert.Equal(AdminCommand.Failed, (await bed.AdminAsync("backup", file)).Code);

        var expected = await SummariesOfFileAsync(file);
        using var fresh = new TempDir();
        var restored = await AdminBed.RunAsync("restore", file, "--Nerimo:DataDir=" + fresh.Path);
        Assert.Equal(0, restored.Code);
        Assert.Equal("ok", await StoreCopy.IntegrityCheckAsync(Path.Combine(fresh.Path, "nerimo.db")));
        await using (var store = GameStore.OpenSqlite(Path.Combine(fresh.Path, "nerimo.db")))
        {
            AssertSameExceptAudit(expected, await StoreCopy.SummariesAsync(store), auditAdded: 1);
            await AssertCountsMatchTheScoresAsync(store);
        }

        // A restore never mixes into a store that holds data.
        var twice = await AdminBed.RunAsync("restore", file, "--Nerimo:DataDir=" + fresh.Path);
        Assert.Equal(AdminCommand.Failed, twice.Code);
        Assert.Contains("not empty", twice.Error);

        using var pg = Postgres.NewSchema();
        Assert.Equal(0, (await AdminBed.RunAsync("restore", file, "--Nerimo:PostgresConnectionString=" + pg.ConnectionString)).Code);
        await using (var store = GameStore.OpenPostgres(pg.ConnectionString))
        {
            AssertSameExceptAudit(expected, await StoreCopy.SummariesAsync(store), auditAdded: 1);
            await AssertCountsMatchTheScoresAsync(store);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a database at all, just text")]
    public async Task ARestoreFromSomethingThatIsNoBackupIsRefusedAndCreatesNoData(string content)
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "bad.db");
        if (content.Length > 0) await File.WriteAllTextAsync(file, content);
        var r = await AdminBed.RunAsync("restore", file, "--Nerimo:DataDir=" + dir.Path);
        Assert.Equal(AdminCommand.Failed, r.Code);
        Assert.Contains(content.Length == 0 ? "no backup file" : "is not", r.Error);
        await using var store = GameStore.OpenSqlite(Path.Combine(dir.Path, "nerimo.db"));
        Assert.All(await StoreCopy.SummariesAsync(store), t => Assert.Equal(0, t.Rows));
    }

    [SkippableFact]
    public async Task MigratingToPostgresKeepsEveryRowAndThePlayersCanSignInThere()
    {
        using var pg = Postgres.NewSchema();
        List<TableSummary> source;
        var devices = Enumerable.Range(0, 5).Select(i => new Device("Kind " + i)).ToArray();
        string[] sqliteArgs;
        List<(string, int, long)> top;
        await using (var bed = await AdminBed.StartAsync(StoreKind.Sqlite))
        {
            for (int i = 0; i < devices.Length; i++)
            {
                await devices[i].RegisterAsync(bed.Http);
                await devices[i].SubmitAsync(bed.Http, 100 + i);
                await bed.Http.SendAsync(devices[i].Signed(HttpMethod.Post, "/api/achievements/" + FirstAchievement(bed) + "/unlock"));
            }
            Assert.Equal(0, (await bed.AdminAsync("reset-board", Board, "--season", "S1")).Code);
            foreach (var d in devices.Take(3)) await d.SubmitAsync(bed.Http, 50);
            Assert.Equal(0, (await bed.AdminAsync("hide", devices[0].PlayerId)).Code);
            top = await bed.TopAsync();
            source = await StoreCopy.SummariesAsync(bed.Server.Store);
            sqliteArgs = bed.StoreArgs;

            var migrate = await bed.AdminAsync("migrate", "--to", pg.ConnectionString);
            Assert.Equal(0, migrate.Code);
            foreach (var t in source) Assert.Contains(t.Table.PadRight(16) + t.Rows.ToString().PadLeft(9) + " rows  sha256 " + t.Checksum, migrate.Output);
            Assert.DoesNotContain(pg.ConnectionString, migrate.Output);
            Assert.Contains("migrate", (await bed.AdminAsync("log")).Output);

            // A second move into the now full store is refused and changes nothing there.
            var again = await bed.AdminAsync("migrate", "--to", pg.ConnectionString);
            Assert.Equal(AdminCommand.Failed, again.Code);
            Assert.Contains("not empty", again.Error);
        }
        Assert.All(source, t => Assert.True(t.Rows > 0, t.Table + " was empty before the move"));

        await using var onPostgres = await LiveServer.StartAsync(new TempDir().Path, pg.ConnectionString);
        await using (var store = GameStore.OpenPostgres(pg.ConnectionString))
        {
            AssertSameExceptAudit(source, await StoreCopy.SummariesAsync(store), auditAdded: 1);
            await AssertCountsMatchTheScoresAsync(store);
        }
        using var http = new HttpClient { BaseAddress = onPostgres.Url };
        foreach (var d in devices)
            Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(d.Signed(HttpMethod.Get, "/api/players/me"))).StatusCode);
        var pgTop = await AdminBed.TopAsync(http);
        Assert.Equal(top, pgTop);
        // A player's own rank is read from the score counts: the same place as on the top.
        foreach (var (name, rank, _) in pgTop)
        {
            var own = await http.SendAsync(devices.Single(d => d.Name == name).Signed(HttpMethod.Get, "/api/leaderboards/" + Board + "/me"));
            Assert.Equal(rank, (await own.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("entry").GetProperty("rank").GetInt32());
        }
        Assert.Contains("S1", await http.GetStringAsync("/"));
    }

    [SkippableFact]
    public async Task APgDumpOfTheStoreRestoresIntoAFreshDatabase()
    {
        var admin = Postgres.Require();
        var bin = Directory.GetDirectories("/usr/lib/postgresql").OrderBy(d => d, StringComparer.Ordinal).Select(d => Path.Combine(d, "bin")).LastOrDefault(d => File.Exists(Path.Combine(d, "pg_dump")));
        Assert.True(bin != null, "pg_dump is not installed (Debian's postgresql package brings it)");
        using var schema = Postgres.NewSchema();
        List<TableSummary> expected;
        await using (var store = GameStore.OpenPostgres(schema.ConnectionString))
        {
            await store.MigrateAsync();
            for (int i = 0; i < 10; i++)
            {
                await store.CreatePlayerAsync(StoreBed.Id(i), "P " + i, Secrets.Hash(Secrets.Create())!, i);
                await store.SubmitScoreAsync(Board, StoreBed.Id(i), i * 10, i);
            }
            await new AdminStore(store).HideAsync("teacher", StoreBed.Id(3), true);
            expected = await StoreCopy.SummariesAsync(store);
        }
        using var dir = new TempDir();
        var dump = Path.Combine(dir.Path, "nerimo.dump");
        var cs = new NpgsqlConnectionStringBuilder(admin);
        var database = "restore_" + Guid.NewGuid().ToString("N");
        Run(Path.Combine(bin!, "pg_dump"), "--format=custom", "--schema=" + schema.Name, "--file=" + dump, "-h", cs.Host!, "-p", cs.Port.ToString(), "-U", cs.Username!, cs.Database!);
        await PgAdminAsync(admin, "CREATE DATABASE " + database);
        try
        {
            Run(Path.Combine(bin!, "pg_restore"), "--exit-on-error", "-h", cs.Host!, "-p", cs.Port.ToString(), "-U", cs.Username!, "-d", database, dump);
            var restored = new NpgsqlConnectionStringBuilder(admin) { Database = database, SearchPath = schema.Name }.ConnectionString;
            await using var store = GameStore.OpenPostgres(restored);
            Assert.Equal(expected, await StoreCopy.SummariesAsync(store));
            var board = await store.ListScoresAsync(Board, 0, 100);
            Assert.Equal(9, board.Count);
            Assert.DoesNotContain(board, x => x.PlayerId == StoreBed.Id(3));
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            await PgAdminAsync(admin, "DROP DATABASE " + database + " WITH (FORCE)");
        }
    }

    private static string FirstAchievement(AdminBed bed) =>
        bed.Server.Services.GetRequiredService<ServiceContent>().Achievements[0].Id;

    // The counts ranks are read from: those of the copied scores, not doubled by a copy of the counts as well.
    private static async Task AssertCountsMatchTheScoresAsync(GameStore store)
    {
        await using var conn = await store.OpenConnectionAsync(default);
        async Task<List<(string, long, long)>> ReadAsync(string sql)
        {
            await using var cmd = conn.CreateCommand();
            cmd.CommandText = sql;
            await using var r = await cmd.ExecuteReaderAsync();
            var rows = new List<(string, long, long)>();
            while (await r.ReadAsync()) rows.Add((r.GetString(0), r.GetInt64(1), r.GetInt64(2)));
            return rows;
        }
        var fromScores = await ReadAsync("SELECT leaderboard_id, score, COUNT(*) FROM scores GROUP BY leaderboard_id, score ORDER BY 1, 2");
        Assert.NotEmpty(fromScores);
        Assert.Equal(fromScores, await ReadAsync("SELECT leaderboard_id, score, n FROM score_counts ORDER BY 1, 2"));
    }

    private static async Task<List<TableSummary>> SummariesOfFileAsync(string file)
    {
        var temp = file + ".read";
        File.Copy(file, temp);
        try
        {
            await using var store = GameStore.OpenSqlite(temp);
            return await StoreCopy.SummariesAsync(store);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            File.Delete(temp);
        }
    }

    private static void AssertSameExceptAudit(List<TableSummary> expected, List<TableSummary> actual, int auditAdded)
    {
        Assert.Equal(expected.Select(t => t.Table), actual.Select(t => t.Table));
        for (int i = 0; i < expected.Count; i++)
        {
            if (expected[i].Table == "audit") Assert.Equal(expected[i].Rows + auditAdded, actual[i].Rows);
            else Assert.Equal(expected[i], actual[i]);
        }
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), program + " did not finish");
        Assert.True(p.ExitCode == 0, program + " failed: " + err.Result);
    }

    private static async Task PgAdminAsync(string cs, string sql)
    {
        await using var conn = new NpgsqlConnection(cs);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, conn);
        await cmd.ExecuteNonQueryAsync();
    }
}
