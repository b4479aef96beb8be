/*
 * Covers the limits that shield the server from too many requests, and what it reveals in logs and
 * error answers. Each limit test starts a server with a tiny limit, uses it up, and then sends one
 * more request that must be refused or, for another client, served. Where the client address
 * matters, a startup filter takes it from a request header, which the two helper methods set. The
 * last test collects log lines in a shared queue through its own logger provider and searches them
 * afterwards.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Nerimo.Server.Tests;

public class ProtectionTests
{
    [Fact]
    public async Task APlayerOverItsLimitIsToldToWaitWhileOthersGoOn()
    {
        using var server = new ServerFactory(new() { ["Nerimo:PlayerPermitsPerMinute"] = "3" });
        var http = server.CreateClient();
        var busy = new Device("Busy");
        var other = new Device("Other");
        await busy.RegisterAsync(http);
        await other.RegisterAsync(http);
        // Registering is not charged to the player limit: after it, three submits still pass and
        // the fourth is refused.
        for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await busy.SubmitAsync(http, i)).StatusCode);
        var refused = await busy.SubmitAsync(http, 99);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal("rate_limited", await ServerFactory.ErrorCodeAsync(refused));
        Assert.Equal(HttpStatusCode.OK, (await other.SubmitAsync(http, 5)).StatusCode);
    }

    [Fact]
    public async Task AnAddressOverItsLimitIsRefusedOnEveryPath()
    {
        using var server = new ServerFactory(new() { ["Nerimo:AddressPermitsPerMinute"] = "4" });
        var http = server.CreateClient();
        for (int i = 0; i < 4; i++) Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/api/leaderboards")).StatusCode);
        // A different path from the one that used up the four permits, which shows that the count
        // belongs to the address and not to the route.
        var refused = await http.GetAsync("/");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal("rate_limited", await ServerFactory.ErrorCodeAsync(refused));
    }

    /// <summary>
    /// Both rows allow two requests and send a third. In the first row the addresses share their
    /// leading four groups, 2001:db8:7:1, so the third is over the limit; in the second the fourth
    /// group differs and a new count begins.
    /// </summary>
    [Theory]
    [InlineData("2001:db8:7:1::1", "2001:db8:7:1::2", false)]
    [InlineData("2001:db8:7:1::1", "2001:db8:7:2::1", true)]
    public async Task TheAddressLimitCountsAnIpv6SlashSixtyFourAsOneClient(string first, string second, bool secondServed)
    {
        // The filter makes the server see the address named in the header, since test requests
        // share one origin otherwise.
        using var server = new ServerFactory(new() { ["Nerimo:AddressPermitsPerMinute"] = "2" },
            b => b.ConfigureServices(s => s.AddTransient<IStartupFilter, RemoteAddressFromHeader>()));
        var http = server.CreateClient();
        for (int i = 0; i < 2; i++) Assert.Equal(HttpStatusCode.OK, (await GetFrom(http, first)).StatusCode);
        Assert.Equal(secondServed ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, (await GetFrom(http, second)).StatusCode);
    }

    private static Task<HttpResponseMessage> GetFrom(HttpClient http, string address)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/api/leaderboards");
        request.Headers.Add(RemoteAddressFromHeader.Header, address);
        return http.SendAsync(request);
    }

    [Fact]
    public async Task AnAddressCanCreateOnlySoManyPlayers()
    {
        // The order matters: the limit of two is used up before the first device registers again,
        // so its 200 proves that a known player costs no permit.
        using var server = new ServerFactory(new() { ["Nerimo:RegistrationsPerHour"] = "2" });
        var http = server.CreateClient();
        var first = new Device();
        Assert.Equal(HttpStatusCode.Created, (await first.RegisterAsync(http)).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await new Device().RegisterAsync(http)).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await new Device().RegisterAsync(http)).StatusCode);
        // Signing in again as an existing player is not a new registration.
        Assert.Equal(HttpStatusCode.OK, (await first.RegisterAsync(http)).StatusCode);
    }

    [Theory]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2:ffff:1:2:3", false)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:3::1", true)]
    [InlineData("::ffff:192.0.2.1", "192.0.2.1", false)]
    [InlineData("192.0.2.1", "192.0.2.2", true)]
    public async Task RegistrationsCountPerIpv6SlashSixtyFourAndPerIpv4Address(string first, string second, bool secondMayRegister)
    {
        using var server = new ServerFactory(new() { ["Nerimo:RegistrationsPerHour"] = "1" },
            b => b.ConfigureServices(s => s.AddTransient<IStartupFilter, RemoteAddressFromHeader>()));
        var http = server.CreateClient();
        Assert.Equal(HttpStatusCode.Created, (await RegisterFrom(http, first)).StatusCode);
        Assert.Equal(secondMayRegister ? HttpStatusCode.Created : HttpStatusCode.TooManyRequests, (await RegisterFrom(http, second)).StatusCode);
    }

    private static Task<HttpResponseMessage> RegisterFrom(HttpClient http, string address)
    {
        // A new device per call, because a repeated registration of a known player would not be
        // charged and would hide the limit.
        var d = new Device();
        var request = new HttpRequestMessage(HttpMethod.Post, "/api/players")
        {
            Content = System.Net.Http.Json.JsonContent.Create(new { playerId = d.PlayerId, secret = d.Secret, name = d.Name }),
        };
        request.Headers.Add(RemoteAddressFromHeader.Header, address);
        return http.SendAsync(request);
    }

    [Fact]
    public async Task LogsNeverHoldTheSecretAndFaultsShowNoInternals()
    {
        var sink = new ConcurrentQueue<string>();
        using var server = new ServerFactory(more: b => b.ConfigureServices(s => s.AddLogging(l =>
        {
            // The lowest level lets the most detailed messages reach the sink, where a secret
            // would be most likely to slip through.
            l.SetMinimumLevel(LogLevel.Trace);
            l.AddProvider(new SinkLoggerProvider(sink));
        })));
        var http = server.CreateClient();
        var d = new Device();
        await d.RegisterAsync(http);
        await d.SubmitAsync(http, 100);
        await d.SubmitAsync(http, 100_000);
        var wrong = new HttpRequestMessage(HttpMethod.Get, "/api/players/me");
        wrong.Headers.Add("X-Player-Id", d.PlayerId);
        // Only the last character is replaced, and A has index 0, so the spelling stays canonical.
        // The first 42 characters are the real ones, so logging this header would also trip the
        // prefix search below.
        wrong.Headers.Add("X-Player-Secret", d.Secret[..42] + "A");
        await http.SendAsync(wrong);

        // Break the store under the running service: the answer is a bare 500.
        using (var conn = new SqliteConnection("Data Source=" + Path.Combine(server.DataDir, "nerimo.db")))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "DROP TABLE scores";
            cmd.ExecuteNonQuery();
        }
        var broken = await http.GetAsync("/api/leaderboards/" + ServerFactory.Board + "/top");
        Assert.Equal(HttpStatusCode.InternalServerError, broken.StatusCode);
        // The whole body is compared, so no exception text or table name can be added to it
        // unnoticed.
        Assert.Equal("{\"status\":500,\"code\":\"internal\"}", await broken.Content.ReadAsStringAsync());

        // These two matches prove that the sink received the service's lines and the cause of the
        // fault. Without them the search for the secret would also pass on an empty queue.
        Assert.Contains(sink, line => line.Contains(d.PlayerId));
        Assert.Contains(sink, line => line.Contains("no such table"));
        Assert.DoesNotContain(sink, line => line.Contains(d.Secret) || line.Contains(d.Secret[..20]));
    }

    /// <summary>
    /// Hands the same queue to the logger of each category. The queue is concurrent because loggers
    /// are called from several threads, and it belongs to the test, so there is nothing to dispose.
    /// </summary>
    private sealed class SinkLoggerProvider(ConcurrentQueue<string> sink) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new SinkLogger(sink);
        public void Dispose() { }
    }

    private sealed class SinkLogger(ConcurrentQueue<string> sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// The formatter's text normally leaves the exception out, so it is appended. Otherwise the
        /// database error would be missing from the sink, and a secret inside an exception would go
        /// unseen.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            sink.Enqueue(formatter(state, exception) + " " + exception);
    }
}
