/*
 * Checks the metrics page and the health endpoints of a running server over HTTP. The load test
 * takes a scrape, sends a known number of requests, scrapes again and compares the counters with
 * sums worked out by hand, once per store kind. The access tests connect from loopback and use
 * X-Forwarded-For to pose as a client elsewhere. The last test destroys the SQLite file under the
 * server to set readiness apart from liveness.
 */
using System.Net;
using System.Net.Http.Headers;
using Microsoft.Data.Sqlite;

namespace Nerimo.Server.Tests;

/// <summary>/metrics in the Prometheus text format and the two health checks, on the live service.</summary>
public class MetricsTests
{
    /// <summary>
    /// The label holds the route template, not the board's id, so requests for different boards
    /// count in one series.
    /// </summary>
    private const string Scores = "endpoint=\"/api/leaderboards/{id}/scores\"";

    public static TheoryData<StoreKind> Kinds => new() { StoreKind.Sqlite, StoreKind.Postgres };

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task AScrapeUnderLoadPassesPromtoolAndTheCountersMoveWithTheRequests(StoreKind kind)
    {
        using var dir = new TempDir();
        // Null for SQLite, which passes a null connection string to the server below.
        using var schema = kind == StoreKind.Postgres ? Postgres.NewSchema() : null;
        // 30 a minute leaves room for the 11 submissions a device makes under load, and is low
        // enough to exceed afterwards.
        await using var server = await LiveServer.StartAsync(dir.Path, schema?.ConnectionString, "--Nerimo:PlayerPermitsPerMinute=30");
        using var http = new HttpClient { BaseAddress = server.Url };
        var before = await Scrape.TakeAsync(http);

        var devices = Enumerable.Range(0, 12).Select(i => new Device("Kind " + i)).ToArray();
        var scrapes = new List<Scrape>();
        var load = Task.WhenAll(devices.Select(async (d, i) =>
        {
            Assert.Equal(HttpStatusCode.Created, (await d.RegisterAsync(http)).StatusCode);
            // Device 3 sends 30 to 39, for example. Twelve devices with ten scores make the 120
            // accepted ones counted below.
            for (int k = 0; k < 10; k++) Assert.Equal(HttpStatusCode.OK, (await d.SubmitAsync(http, i * 10 + k)).StatusCode);
            // Out of range, so it is refused with 422, yet it uses up one of the device's permits:
            // 11 in all.
            Assert.Equal(HttpStatusCode.UnprocessableEntity, (await d.SubmitAsync(http, 1_000_000)).StatusCode);
        }));
        while (!load.IsCompleted) scrapes.Add(await Scrape.TakeAsync(http));
        // The loop above also ends when the load fails, and this await then rethrows the failed
        // assertion.
        await load;
        // One player over their limit: 30 a minute, 11 used.
        var greedy = devices[0];
        int refused = 0;
        // 30 - 11 = 19 of the 25 pass and 6 are refused. The score 5 is below this device's best
        // of 9 but still counts as accepted.
        for (int k = 0; k < 25; k++) if ((await greedy.SubmitAsync(http, 5)).StatusCode == HttpStatusCode.TooManyRequests) refused++;
        // Sent without credentials, to move the "unauthorized" counter by one.
        var unauthorized = new HttpRequestMessage(HttpMethod.Post, "/api/leaderboards/" + ServerFactory.Board + "/scores") { Content = new StringContent("{\"score\":1}") };
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.SendAsync(unauthorized)).StatusCode);
        var after = await Scrape.TakeAsync(http);

        // One scrape from the middle of the load and the final one go to promtool; null is the
        // passing result.
        Assert.Null(Scrape.Promtool(scrapes[scrapes.Count / 2].Text));
        Assert.Null(Scrape.Promtool(after.Text));
        Assert.Equal(12, after["nerimo_registrations_total"] - before["nerimo_registrations_total"]);
        // 120 + 25 - 6 = 139, and the HTTP counter for status 200 must arrive at the same number
        // below.
        Assert.Equal(120 + 25 - refused, after["nerimo_scores_total{result=\"accepted\",reason=\"in_range\"}"]);
        Assert.Equal(12, after["nerimo_scores_total{result=\"refused\",reason=\"score_out_of_range\"}"]);
        Assert.Equal(1, after["nerimo_scores_total{result=\"refused\",reason=\"unauthorized\"}"]);
        Assert.Equal(25 - (30 - 11), refused);
        Assert.Equal(refused, after["nerimo_scores_total{result=\"refused\",reason=\"rate_limited\"}"]);
        Assert.Equal(refused, after["nerimo_rate_limited_total{" + Scores + "}"]);
        Assert.Equal(120 + 25 - refused, after.Sum("http_requests_received_total", Scores, "code=\"200\""));
        // 158 requests whatever their status: 120 accepted, 12 out of range, 25 from the greedy
        // player and 1 without credentials.
        Assert.Equal(120 + 12 + 25 + 1, after.Sum("http_request_duration_seconds_count", Scores) - before.Sum("http_request_duration_seconds_count", Scores));
        // Histogram buckets are cumulative, so the +Inf bucket holds as many observations as the
        // count.
        Assert.Equal(after.Sum("http_request_duration_seconds_count", Scores), after.Sum("http_request_duration_seconds_bucket", Scores, "le=\"+Inf\""));
        Assert.Contains("kestrel_active_connections", after.Text);
        if (kind == StoreKind.Postgres)
        {
            // A connection may be idle or in use at the moment of the scrape, so the two states
            // are added.
            Assert.True(after.Sum("nerimo_store_connections", "state=\"idle\"") + after.Sum("nerimo_store_connections", "state=\"used\"") >= 1, "no pool gauge");
            // A label naming the pool could carry its connection string; a line with both the user
            // name key and the schema would show that.
            Assert.DoesNotContain(after.Text.Split('\n'), l => l.Contains("Username=") && l.Contains(schema!.Name));
        }
        Assert.Contains("# TYPE http_request_duration_seconds histogram", after.Text);
    }

    /// <summary>
    /// Each row gives the forwarded address, the Authorization header and the expected status. The
    /// last two show that the token needs its Bearer scheme and must match whole, not just at the
    /// start.
    /// </summary>
    public static TheoryData<string?, string?, HttpStatusCode> Access => new()
    {
        // Straight from loopback.
        { null, null, HttpStatusCode.OK },
        // Through a proxy on loopback for a client elsewhere: the client's address counts.
        { "203.0.113.7", null, HttpStatusCode.Forbidden },
        { "203.0.113.7", "Bearer wrong-token", HttpStatusCode.Forbidden },
        { "203.0.113.7", "Bearer s3cret-metrics-token", HttpStatusCode.OK },
        { "203.0.113.7", "s3cret-metrics-token", HttpStatusCode.Forbidden },
        { "203.0.113.7", "Bearer s3cret-metrics-token-and-more", HttpStatusCode.Forbidden },
    };

    [Theory]
    [MemberData(nameof(Access))]
    public async Task OnlyLoopbackOrTheTokenReadsTheMetrics(string? forwardedFor, string? authorization, HttpStatusCode expected)
    {
        using var dir = new TempDir();
        await using var server = await LiveServer.StartAsync(dir.Path, null, "--Nerimo:MetricsToken=s3cret-metrics-token");
        using var http = new HttpClient { BaseAddress = server.Url };
        var request = new HttpRequestMessage(HttpMethod.Get, "/metrics");
        // The connection itself comes from loopback, so this header is what makes the request
        // count as a remote one.
        if (forwardedFor != null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        // Added without validation so that the value is sent as the row gives it, also without a
        // scheme.
        if (authorization != null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        var response = await http.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
        var body = await response.Content.ReadAsStringAsync();
        // The body is checked as well, so a refusal that still carried metrics would fail.
        if (expected == HttpStatusCode.OK) Assert.Contains("nerimo_registrations_total", body);
        else Assert.DoesNotContain("nerimo_", body);
    }

    [Fact]
    public async Task WithoutATokenOnlyLoopbackReadsTheMetrics()
    {
        using var dir = new TempDir();
        await using var server = await LiveServer.StartAsync(dir.Path);
        using var http = new HttpClient { BaseAddress = server.Url };
        var request = new HttpRequestMessage(HttpMethod.Get, "/metrics");
        request.Headers.Add("X-Forwarded-For", "203.0.113.7");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "");
        // With no token configured, a Bearer header must not open the page to a forwarded client,
        // while the plain request from loopback still passes.
        Assert.Equal(HttpStatusCode.Forbidden, (await http.SendAsync(request)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/metrics")).StatusCode);
    }

    [Fact]
    public async Task ReadyChecksTheStoreAndLiveDoesNot()
    {
        using var dir = new TempDir();
        await using var server = await LiveServer.StartAsync(dir.Path);
        using var http = new HttpClient { BaseAddress = server.Url };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health/ready")).StatusCode);

        // The file turns to garbage under the running service.
        SqliteConnection.ClearAllPools();
        var db = Path.Combine(dir.Path, "nerimo.db");
        // The side files go too, since SQLite could otherwise read pages from the log. File.Delete
        // ignores a missing file.
        foreach (var f in new[] { db + "-wal", db + "-shm" }) File.Delete(f);
        // These bytes lack the header that SQLite expects, so reading the file fails as not being
        // a database.
        await File.WriteAllBytesAsync(db, Enumerable.Repeat((byte)0x5a, 8192).ToArray());

        var ready = await http.GetAsync("/health/ready");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
        // Single also fails if the header is sent twice.
        Assert.Equal("5", ready.Headers.GetValues("Retry-After").Single());
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health/live")).StatusCode);
        // At least one, since more than one access to the broken store may have been counted.
        Assert.True((await Scrape.TakeAsync(http)).Sum("nerimo_store_errors_total") >= 1);
    }
}
