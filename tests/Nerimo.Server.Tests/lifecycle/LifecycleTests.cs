/*
 * Exercises the server at the edges of its life: a start before PostgreSQL is reachable, a stop by
 * SIGTERM while clients write, and a database outage in the middle of traffic. The PostgreSQL
 * tests go through a TcpForward, whose port refuses connections until Start and again after Stop,
 * so an outage needs no change to the real database. Both load tests follow one pattern: writers
 * send rising scores, record the last acknowledged one per device, and the store is then opened
 * directly to compare. The SIGTERM test runs the service as a separate process, because the signal
 * goes to a process id.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Nerimo.Server.Tests;

/// <summary>Start before the database is up, and a stop under load: as a host's restarts go.</summary>
public class LifecycleTests
{
    [SkippableFact]
    public async Task StartWaitsForAPostgresThatComesUpLaterAndSaysSo()
    {
        using var schema = Postgres.NewSchema();
        // The forward has reserved its port number but does not listen yet, so connections to it
        // are refused until forward.Start below.
        using var forward = new TcpForward(new NpgsqlConnectionStringBuilder(schema.ConnectionString).Port);
        // Timeout bounds one connection attempt at 3 s, while StoreWaitSeconds=30 bounds the whole
        // wait, so there is room for several attempts.
        var cs = new NpgsqlConnectionStringBuilder(schema.ConnectionString) { Port = forward.Port, Timeout = 3 }.ConnectionString;
        var log = new LogLines();
        using var dir = new TempDir();
        var app = ServerApp.Create(new[] { "--urls", "http://127.0.0.1:0", "--Nerimo:DataDir=" + dir.Path, "--Nerimo:PostgresConnectionString=" + cs, "--Nerimo:StoreWaitSeconds=30" },
            b => b.Logging.AddProvider(log));
        // Not awaited on purpose: the start cannot finish before the forward opens, and awaiting
        // it here would block the test ahead of forward.Start.
        var start = app.StartAsync();
        Assert.True(await Answers.Until(() => log.Lines.Any(l => l.Contains("Waiting for the store"))), "no waiting line:\n" + string.Join("\n", log.Lines));
        Assert.False(start.IsCompleted);
        forward.Start();
        await start.WaitAsync(TimeSpan.FromSeconds(30));
        var waiting = log.Lines.First(l => l.Contains("Waiting for the store"));
        // The colon and slash pin the whole port number: looking for ":5000/" does not match
        // ":50001/".
        Assert.Contains(":" + forward.Port + "/", waiting);
        // The waiting line may name the endpoint but not the whole connection string, which the
        // keyword would give away in whatever case it is written.
        Assert.DoesNotContain("Password", waiting, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(log.Lines, l => l.Contains("reached after"));
        using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health/ready")).StatusCode);
        await app.StopAsync();
        await app.DisposeAsync();
    }

    [SkippableFact]
    public async Task StartGivesUpOnAnAbsentPostgresAfterItsBound()
    {
        using var schema = Postgres.NewSchema();
        using var forward = new TcpForward(new NpgsqlConnectionStringBuilder(schema.ConnectionString).Port);
        var cs = new NpgsqlConnectionStringBuilder(schema.ConnectionString) { Port = forward.Port, Timeout = 2 }.ConnectionString;
        var log = new LogLines();
        using var dir = new TempDir();
        await using var app = ServerApp.Create(new[] { "--urls", "http://127.0.0.1:0", "--Nerimo:DataDir=" + dir.Path, "--Nerimo:PostgresConnectionString=" + cs, "--Nerimo:StoreWaitSeconds=1" },
            b => b.Logging.AddProvider(log));
        // WaitAsync is the test's own limit. If the start hung, it would throw a TimeoutException,
        // which ThrowsAsync rejects because it wants exactly StartFailure.
        var failure = await Assert.ThrowsAsync<StartFailure>(() => app.StartAsync().WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.IsAssignableFrom<NpgsqlException>(failure.InnerException);
        // LogLines puts the level in front of the text, so the "Error: " prefix also checks the
        // level at which the failure was logged.
        Assert.Contains(log.Lines, l => l.StartsWith("Error: Store PostgreSQL 127.0.0.1:" + forward.Port) && l.Contains("still not reachable"));
    }

    [Fact]
    public async Task SigtermUnderLoadFinishesWhatWasAcknowledgedRefusesTheRestAndClosesTheStore()
    {
        using var dir = new TempDir();
        // The limits are far above the 16,000 submissions that 8 writers can make, so no
        // rate-limit answer can break the check that the statuses are 200.
        using var service = ServiceProcess.Start(new[]
        {
            "--Nerimo:DataDir=" + dir.Path, "--Nerimo:AddressPermitsPerMinute=1000000", "--Nerimo:PlayerPermitsPerMinute=1000000", "--Nerimo:RegistrationsPerHour=1000000",
        });
        using var http = new HttpClient { BaseAddress = await service.UrlAsync(), Timeout = TimeSpan.FromSeconds(20) };
        var devices = Enumerable.Range(0, 8).Select(i => new Device("Kind " + i)).ToArray();
        foreach (var d in devices) Assert.Equal(HttpStatusCode.Created, (await d.RegisterAsync(http)).StatusCode);

        // Slot i is written by writer i alone and read from the test's thread, hence the Volatile
        // writes.
        var acked = new long[devices.Length];
        var statuses = new System.Collections.Concurrent.ConcurrentBag<HttpStatusCode>();
        var writers = devices.Select((d, i) => Task.Run(async () =>
        {
            for (long score = 1; score <= 2000; score++)
            {
                try
                {
                    using var r = await d.SubmitAsync(http, score);
                    statuses.Add(r.StatusCode);
                    // Recorded after the answer has arrived, so acked[i] is a lower bound: a score
                    // may be stored although its answer was lost.
                    if (r.StatusCode == HttpStatusCode.OK) Volatile.Write(ref acked[i], score);
                }
                catch (HttpRequestException)
                {
                    return; // the listener is closed: refused, never acknowledged
                }
            }
        })).ToArray();
        while (acked.Min() < 10) await Task.Delay(5);
        // By now each device has at least 10 acknowledged scores, so the signal meets a service
        // that has been taking writes.
        service.Terminate();
        // The service allows requests in flight 10 s, so 20 s leaves room for closing the store
        // and ending the process.
        Assert.Equal(0, await service.ExitCodeAsync(TimeSpan.FromSeconds(20)));
        await Task.WhenAll(writers).WaitAsync(TimeSpan.FromSeconds(20));

        // A refused connection throws and leaves no status behind, so this covers the requests
        // that did get an answer.
        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
        Assert.Contains("Stopping: no new connections; requests in flight get up to 10 s", service.Output);
        Assert.Contains("Stopped: closing the store", service.Output);
        // A closed SQLite store has folded its write-ahead log back into the file.
        Assert.False(File.Exists(Path.Combine(dir.Path, "nerimo.db-wal")), "the store was not closed");
        // Opened after the check for the -wal file, since opening the database here can create
        // that file again.
        await using var store = GameStore.OpenSqlite(Path.Combine(dir.Path, "nerimo.db"));
        // At least, not equal: with 57 acknowledged, a stored 58 is fine (its answer was lost) and
        // a stored 56 is a lost write.
        for (int i = 0; i < devices.Length; i++)
            Assert.True((await store.FindScoreAsync(ServerFactory.Board, devices[i].PlayerId))!.Score >= acked[i], "an acknowledged score is gone");
    }

    [Fact]
    public async Task TheHealthProbeSaysWhetherTheServiceIsReady()
    {
        using var dir = new TempDir();
        await using var server = await LiveServer.StartAsync(dir.Path);
        // The probe's result works as an exit code: 0 for a ready service, 1 for an error answer
        // or a refused connection, 2 for an address that is not HTTP.
        Assert.Equal(0, await HealthProbe.RunAsync(new Uri(server.Url, "/health/ready").ToString()));
        Assert.Equal(1, await HealthProbe.RunAsync(new Uri(server.Url, "/no-such-page").ToString()));
        // Used just for a free port that refuses connections: the forward is not started, so its
        // target does not matter.
        using var closed = new TcpForward(1);
        Assert.Equal(1, await HealthProbe.RunAsync("http://127.0.0.1:" + closed.Port + "/health/ready"));
        Assert.Equal(2, await HealthProbe.RunAsync("file:///etc/passwd"));
    }

    [Fact]
    public void TheVersionIsTheReleaseNumberWithoutTheBuildsCommit()
    {
        // Five levels up from the output folder: past the framework, configuration and bin
        // folders, the project and tests, to the repository root.
        var props = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "../../../../../Directory.Build.props"));
        var release = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        // Compared whole, so a suffix such as "+abc123" behind the release number fails the test.
        Assert.Equal(release, ServiceVersion.Text);
    }

    [SkippableFact]
    public async Task APostgresRestartUnderLoadIsSurvivedWithoutRestartingTheService()
    {
        using var schema = Postgres.NewSchema();
        using var forward = new TcpForward(new NpgsqlConnectionStringBuilder(schema.ConnectionString).Port);
        // Opened before the server starts, because this test needs a working database first and
        // takes it away later.
        forward.Start();
        var cs = new NpgsqlConnectionStringBuilder(schema.ConnectionString) { Port = forward.Port, Timeout = 2 }.ConnectionString;
        using var dir = new TempDir();
        await using var server = await LiveServer.StartAsync(dir.Path, cs);
        using var http = new HttpClient { BaseAddress = server.Url, Timeout = TimeSpan.FromSeconds(20) };
        var devices = Enumerable.Range(0, 6).Select(i => new Device("Kind " + i)).ToArray();
        foreach (var d in devices) Assert.Equal(HttpStatusCode.Created, (await d.RegisterAsync(http)).StatusCode);

        var acked = new long[devices.Length];
        var statuses = new System.Collections.Concurrent.ConcurrentBag<HttpStatusCode>();
        var without = new System.Collections.Concurrent.ConcurrentBag<HttpStatusCode>();
        using var stop = new CancellationTokenSource();
        // No catch here, unlike in the SIGTERM test: the service stays up throughout, so a failed
        // connection is an error that surfaces when the writers are awaited.
        var writers = devices.Select((d, i) => Task.Run(async () =>
        {
            for (long score = 1; score <= 2000 && !stop.IsCancellationRequested; score++)
            {
                using var r = await d.SubmitAsync(http, score);
                statuses.Add(r.StatusCode);
                // The status bag holds no headers, so refusals lacking Retry-After are gathered
                // separately while the response is at hand.
                if (r.StatusCode != HttpStatusCode.OK && r.Headers.RetryAfter == null) without.Add(r.StatusCode);
                // The pause keeps a refused writer from using up its scores: 500 ms of refusals
                // costs it at most about 25 of 2000.
                if (r.StatusCode == HttpStatusCode.OK) Volatile.Write(ref acked[i], score);
                else await Task.Delay(20);
            }
        })).ToArray();
        while (acked.Min() < 20) await Task.Delay(5);

        // The database goes away (every connection dropped, new ones refused), then comes back.
        forward.Stop();
        var down = await http.GetAsync("/health/ready");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
        Assert.True(down.Headers.Contains("Retry-After"));
        // Lets the writers run into the outage, so that there are refusals to check below.
        await Task.Delay(500);
        // Taken before the forward reopens, so a higher value later means a write acknowledged
        // after this point.
        var beforeBack = acked.Select((_, i) => Volatile.Read(ref acked[i])).ToArray();
        forward.Start();

        Assert.True(await Answers.Until(() => Enumerable.Range(0, devices.Length).All(i => Volatile.Read(ref acked[i]) > beforeBack[i])),
            "the service did not take writes again after the database came back");
        // Checked at the head of the loop, so a writer completes its current request and its
        // record before it ends.
        stop.Cancel();
        await Task.WhenAll(writers);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health/ready")).StatusCode);
        Console.WriteLine("answers during the restart: " + string.Join(", ", statuses.GroupBy(x => x).Select(g => (int)g.Key + " x" + g.Count())));
        // While the database is away a write is refused for now, never failed: 503 with Retry-After, and the game sends it again.
        Assert.All(statuses, s => Assert.Contains(s, new[] { HttpStatusCode.OK, HttpStatusCode.ServiceUnavailable }));
        Assert.Empty(without);
        // Without at least one refusal the outage would have passed unnoticed and the checks above
        // would prove little.
        Assert.Contains(HttpStatusCode.ServiceUnavailable, statuses);
        // Uses the schema's own connection string, so this check does not go through the forward.
        await using var store = GameStore.OpenPostgres(schema.ConnectionString);
        for (int i = 0; i < devices.Length; i++)
            Assert.True((await store.FindScoreAsync(ServerFactory.Board, devices[i].PlayerId))!.Score >= acked[i], "an acknowledged score is gone");
    }
}
