/*
 * Puts the store into states where it cannot serve a request and expects a quick 503 that invites
 * a retry. The causes are a SQLite write lock held by another connection, a PostgreSQL role at its
 * connection limit, and a small pool whose connections wait behind a table lock. The HTTP client's
 * time-out is set to five seconds, so a late answer fails the test by exception. Two of the tests
 * then release the lock and submit again to show that the server recovers.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Nerimo.Server.Tests;

/// <summary>A store that cannot take a request in time is a 503 with Retry-After, never a 500 or a hang.</summary>
public class StoreUnavailableTests
{
    [Fact]
    public async Task AWriteBehindAnotherProcesssLockIsAnswered503WithinTheGamesTimeOut()
    {
        using var server = new ServerFactory();
        var http = server.CreateClient();
        // The game gives up after 5 s; the answer must come before that.
        http.Timeout = TimeSpan.FromSeconds(5);
        var d = new Device();
        await d.RegisterAsync(http);

        // Without pooling, disposing really closes the connection. That ends the open transaction
        // and frees the lock for the retry below.
        using (var other = new SqliteConnection("Data Source=" + Path.Combine(server.DataDir, ServerApp.DatabaseFileName) + ";Pooling=False"))
        {
            other.Open();
            using (var begin = other.CreateCommand())
            {
                // Takes the write lock at once. A plain BEGIN would wait for its first write, and
                // the submit would simply go through.
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }
            var busy = await d.SubmitAsync(http, 100);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
            Assert.Equal("store_busy", await ServerFactory.ErrorCodeAsync(busy));
            // Delta is filled when the header gives seconds; with a date it would be null and the
            // comparison would fail.
            Assert.Equal(TimeSpan.FromSeconds(StoreUnavailableAnswer.RetryAfterSeconds), busy.Headers.RetryAfter?.Delta);
        }

        var retried = await d.SubmitAsync(http, 100);
        Assert.Equal(HttpStatusCode.OK, retried.StatusCode);
        Assert.Equal(100, (await ServerFactory.JsonAsync(retried)).GetProperty("best").GetProperty("score").GetInt64());
    }

    [SkippableFact]
    public async Task APostgresThatRefusesMoreConnectionsIsAnswered503NeverA500()
    {
        var admin = Postgres.Require();
        var schema = Postgres.NewSchema();
        // "too many clients" as a full server says it: the service's role may hold 3 connections, its pool wants 30.
        var role = "r_" + Guid.NewGuid().ToString("N");
        // The limit needs a role of its own because PostgreSQL does not apply it to superusers.
        // Owning the schema lets that role create its tables there. The r_ prefix keeps the
        // unquoted name from starting with a digit.
        await AdminAsync(admin, "CREATE ROLE " + role + " LOGIN CONNECTION LIMIT 3", "ALTER SCHEMA " + schema.Name + " OWNER TO " + role);
        try
        {
            var cs = new NpgsqlConnectionStringBuilder(schema.ConnectionString) { Username = role }.ConnectionString;
            using var server = new ServerFactory(new() { ["Nerimo:PostgresConnectionString"] = cs });
            var http = server.CreateClient();
            http.Timeout = TimeSpan.FromSeconds(5);
            var devices = Enumerable.Range(0, 48).Select(i => new Device("P" + i)).ToArray();
            // Registered one after another, which stays within the limit, so that these four can
            // submit scores in the rush.
            foreach (var d in devices.Take(4)) Assert.Equal(HttpStatusCode.Created, (await d.RegisterAsync(http)).StatusCode);

            // 48 requests start together: the first 4 submit and the other 44 register, so both
            // kinds of write meet the connection limit.
            var answers = await Task.WhenAll(devices.Select(async (d, i) => i < 4 ? await d.SubmitAsync(http, i) : await d.RegisterAsync(http)));
            var statuses = answers.Select(a => a.StatusCode).ToArray();
            Assert.All(statuses, s => Assert.True(s is HttpStatusCode.OK or HttpStatusCode.Created or HttpStatusCode.ServiceUnavailable, s.ToString()));
            var refused = answers.Where(a => a.StatusCode == HttpStatusCode.ServiceUnavailable).ToArray();
            // Guards against a pass without any refusal, which would say nothing about the 503.
            Assert.NotEmpty(refused);
            foreach (var r in refused)
            {
                Assert.Equal("store_busy", await ServerFactory.ErrorCodeAsync(r));
                Assert.NotNull(r.Headers.RetryAfter);
            }
        }
        finally
        {
            // The server is already disposed here, since its scope ends with the try block. The
            // schema must go before the role, because PostgreSQL will not drop a role that still
            // owns objects.
            NpgsqlConnection.ClearAllPools();
            schema.Dispose();
            await AdminAsync(admin, "DROP ROLE " + role);
        }
    }

    [SkippableFact]
    public async Task AFullPostgresPoolAndAStatementBehindALockAreAnswered503WithinTheGamesTimeOut()
    {
        using var schema = Postgres.NewSchema();
        var cs = new NpgsqlConnectionStringBuilder(schema.ConnectionString) { MaxPoolSize = 2 }.ConnectionString;
        using var server = new ServerFactory(new() { ["Nerimo:PostgresConnectionString"] = cs });
        var http = server.CreateClient();
        http.Timeout = TimeSpan.FromSeconds(5);
        var devices = Enumerable.Range(0, 6).Select(i => new Device("P" + i)).ToArray();
        foreach (var d in devices) Assert.Equal(HttpStatusCode.Created, (await d.RegisterAsync(http)).StatusCode);

        // Another session holds the scores table: two submits take the pool's connections and wait behind it, the rest wait for a connection.
        await using (var admin = new NpgsqlConnection(schema.ConnectionString))
        {
            // This connection string lacks the pool size set above, and Npgsql keeps a pool per
            // connection string, so the lock holder does not use up one of the server's two
            // connections.
            await admin.OpenAsync();
            await using var tx = await admin.BeginTransactionAsync();
            // This mode conflicts with all other table locks, even that of a plain SELECT.
            await using (var lockCmd = new NpgsqlCommand("LOCK TABLE scores IN ACCESS EXCLUSIVE MODE", admin, tx)) await lockCmd.ExecuteNonQueryAsync();
            var answers = await Task.WhenAll(devices.Select((d, i) => d.SubmitAsync(http, i)));
            foreach (var a in answers)
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, a.StatusCode);
                Assert.Equal("store_busy", await ServerFactory.ErrorCodeAsync(a));
                Assert.NotNull(a.Headers.RetryAfter);
            }
            // Frees the table before the last submit, which then also shows that the pool's
            // connections are usable again.
            await tx.RollbackAsync();
        }
        Assert.Equal(HttpStatusCode.OK, (await devices[0].SubmitAsync(http, 7)).StatusCode);
    }

    // Names here are made from GUIDs, never taken from outside.
    private static async Task AdminAsync(string connectionString, params string[] statements)
    {
        // Runs the statements in order on one connection without a common transaction, so an error
        // leaves the earlier ones in effect.
        await using var conn = new NpgsqlConnection(connectionString);
        await conn.OpenAsync();
        foreach (var sql in statements)
        {
            await using var cmd = new NpgsqlCommand(sql, conn);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
