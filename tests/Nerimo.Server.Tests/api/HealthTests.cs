/*
 * Checks that the health answer follows the real state of the store. The first test starts a whole
 * server, sees it answer ok, breaks its SQLite file from outside and asks the same client again,
 * so the change must show without a restart. The second bypasses HTTP and hands PostgreSQL stores
 * straight to the check through a small helper, one reachable and one not.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Logging.Abstractions;

namespace Nerimo.Server.Tests;

/// <summary>/health says ok only while the store can be used.</summary>
public class HealthTests
{
    [Theory]
    [InlineData("garbage over the file")]
    [InlineData("a table dropped")]
    public async Task HealthIsUnavailableWhileTheSqliteFileIsBroken(string breakage)
    {
        using var server = new ServerFactory();
        var http = server.CreateClient();
        var ok = await http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        Assert.Equal("ok", (await ServerFactory.JsonAsync(ok)).GetProperty("status").GetString());

        var file = Path.Combine(server.DataDir, ServerApp.DatabaseFileName);
        if (breakage == "garbage over the file")
        {
            // Idle pooled connections keep the old file open, and on Unix a deleted file lives on
            // behind an open handle, so the pools go first. The wildcard also takes SQLite's side
            // files such as -wal.
            SqliteConnection.ClearAllPools();
            foreach (var f in Directory.GetFiles(server.DataDir, ServerApp.DatabaseFileName + "*")) File.Delete(f);
            // The bytes run 0, 37, 74 and so on, which is not the header SQLite expects at the
            // start of a database.
            File.WriteAllBytes(file, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37)).ToArray());
        }
        else
        {
            using var conn = new SqliteConnection("Data Source=" + file + ";Pooling=False");
            conn.Open();
            using var cmd = conn.CreateCommand();
            // The file stays a valid database after this, so merely opening it is not enough to
            // notice the damage.
            cmd.CommandText = "DROP TABLE achievements";
            cmd.ExecuteNonQuery();
        }

        var broken = await http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, broken.StatusCode);
        Assert.Equal("{\"status\":\"unavailable\"}", await broken.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task TheStoreCheckSeesAReachableAndAnUnreachablePostgres()
    {
        await using (var bed = await StoreBed.OpenAsync(StoreKind.Postgres))
            Assert.Equal(HealthStatus.Healthy, (await Check(bed.Store)).Status);

        // A port nobody listens on: PostgreSQL down.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which can be read once the listener has
        // started. Stop has to come before the check, or the connection attempt would be accepted.
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        await using var down = GameStore.OpenPostgres("Host=127.0.0.1;Port=" + port + ";Username=nerimo;Database=nerimo");
        var result = await Check(down);
        Assert.Equal(HealthStatus.Unhealthy, result.Status);
        Assert.False(string.IsNullOrEmpty(result.Description));
    }

    private static Task<HealthCheckResult> Check(GameStore store) =>
        new StoreHealthCheck(store, NullLogger<StoreHealthCheck>.Instance).CheckHealthAsync(new HealthCheckContext());
}
