/*
 * Puts two service processes on one PostgreSQL schema behind nginx and checks that clients see
 * them as one service. The single test goes in stages that build on each other: registrations up
 * to the limit, repeated registrations, scores read back through each way in, and last a SIGTERM
 * to one instance under load. Client gives the two HTTP clients different loopback source
 * addresses, so that the limits have two clients to tell apart.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Nerimo.Server.Tests;

/// <summary>Two service processes on one PostgreSQL behind Debian's nginx, configured as the README says.</summary>
public class TwoInstancesTests
{
    private const int RegistrationLimit = 5;

    [SkippableFact]
    public async Task BehindNginxWritesLandOnceLimitsSeeTheClientAndAStoppedInstanceLosesNothing()
    {
        Nginx.Require();
        using var schema = Postgres.NewSchema();
        var args = new[]
        {
            "--Nerimo:PostgresConnectionString=" + schema.ConnectionString, "--Nerimo:AddressPermitsPerMinute=1000000",
            "--Nerimo:PlayerPermitsPerMinute=1000000", "--Nerimo:RegistrationsPerHour=" + RegistrationLimit, "--Nerimo:ShutdownSeconds=10",
            // nginx on this machine, as the README configures it: trusted, so neither the limits nor the connection cap count it as one client.
            "--Nerimo:TrustedProxies:0=127.0.0.1",
        };
        using var dirA = new TempDir();
        using var dirB = new TempDir();
        // Both processes share the schema but get a data folder each.
        using var a = ServiceProcess.Start(args.Append("--Nerimo:DataDir=" + dirA.Path));
        using var b = ServiceProcess.Start(args.Append("--Nerimo:DataDir=" + dirB.Path));
        var urlA = await a.UrlAsync();
        var urlB = await b.UrlAsync();
        // Needs both addresses, so it comes after the two UrlAsync waits.
        using var nginx = await Nginx.StartAsync(urlA, urlB);

        // Clients on two loopback addresses of their own: the limits must see them, not nginx.
        using var first = Client(nginx.Url, "127.0.0.2");
        using var second = Client(nginx.Url, "127.0.0.3");
        // 15 attempts against at most 2 x 5 = 10 accepted, so the limit is reached however nginx
        // spreads the requests.
        var devices = Enumerable.Range(0, 3 * RegistrationLimit).Select(i => new Device("Kind " + i)).ToArray();
        int acceptedFirst = 0;
        foreach (var d in devices) if ((await d.RegisterAsync(first)).StatusCode == HttpStatusCode.Created) acceptedFirst++;
        // Counted per instance: one client gets the limit once per instance, never more.
        Assert.InRange(acceptedFirst, RegistrationLimit, 2 * RegistrationLimit);
        Console.WriteLine("registrations of one client through two instances, limit " + RegistrationLimit + " each: " + acceptedFirst);
        // Relies on the acceptances coming before the refusals, as when requests alternate between
        // the instances: with 10 accepted, these are devices 0 to 9.
        var players = devices.Take(acceptedFirst).ToArray();
        var others = Enumerable.Range(0, RegistrationLimit).Select(i => new Device("Gast " + i)).ToArray();
        // Five new players from the second address fit the limit even if one instance serves them
        // all. They are accepted after the first client has used up its share, so the two are
        // counted apart.
        foreach (var d in others) Assert.Equal(HttpStatusCode.Created, (await d.RegisterAsync(second)).StatusCode);
        // A retry through either instance is the same player, not a second one.
        foreach (var d in players) Assert.Equal(HttpStatusCode.OK, (await d.RegisterAsync(second)).StatusCode);

        // The scores 100, 101 and so on differ, so no ties can blur the order of the lists
        // compared next.
        foreach (var (d, i) in players.Concat(others).Select((d, i) => (d, i))) Assert.Equal(HttpStatusCode.OK, (await d.SubmitAsync(first, 100 + i)).StatusCode);
        var viaNginx = await AdminBed.TopAsync(first);
        // The same list straight from each instance shows that scores sent through nginx are
        // visible in both.
        using (var direct = new HttpClient { BaseAddress = urlA }) Assert.Equal(viaNginx, await AdminBed.TopAsync(direct));
        using (var direct = new HttpClient { BaseAddress = urlB }) Assert.Equal(viaNginx, await AdminBed.TopAsync(direct));
        Assert.Equal(players.Length + others.Length, viaNginx.Count);
        Assert.Contains("Gast 0", await first.GetStringAsync("/"));

        // Rising scores through nginx while instance A stops: every answer is an acknowledgement, and each one is kept.
        var acked = new long[players.Length];
        var failures = new ConcurrentBag<string>();
        using var stopAt = new SemaphoreSlim(0);
        var writers = players.Select((d, i) => Task.Run(async () =>
        {
            // Starts above the earlier scores, which end at 114 at most, so each submission is a
            // new best for its player.
            for (long score = 200; score < 400; score++)
            {
                try
                {
                    // Even players use the first client and odd ones the second, so connections
                    // from both addresses are busy when the instance stops.
                    using var r = await d.SubmitAsync(i % 2 == 0 ? first : second, score);
                    if (r.StatusCode == HttpStatusCode.OK) Volatile.Write(ref acked[i], score);
                    else failures.Add(((int)r.StatusCode).ToString());
                }
                catch (HttpRequestException e) { failures.Add(e.Message); }
            }
        })).ToArray();
        while (acked.Min() < 250) await Task.Delay(5);
        // Each player has reached at least 250 of 399 here, so the stop falls into the run of
        // writes.
        a.Terminate();
        Assert.Equal(0, await a.ExitCodeAsync(TimeSpan.FromSeconds(20)));
        await Task.WhenAll(writers).WaitAsync(TimeSpan.FromSeconds(60));

        // For this to hold, nginx has to pass what the stopping instance cannot take to the other
        // one, which the non_idempotent setting permits for POST too.
        Assert.True(failures.IsEmpty, "answers other than 200 while an instance stopped: " + string.Join(", ", failures.Take(10)) + "\n" + nginx.ErrorLog);
        await using var store = GameStore.OpenPostgres(schema.ConnectionString);
        // Exactly 399, the last score of the loop: since no submission failed, the final one must
        // be the best kept.
        for (int i = 0; i < players.Length; i++) Assert.Equal(399, (await store.FindScoreAsync(ServerFactory.Board, players[i].PlayerId))!.Score);
        // One row per player, so a write that nginx sent twice has added none.
        Assert.Equal(players.Length + others.Length, await store.CountScoresAsync(ServerFactory.Board));
        Assert.Equal(HttpStatusCode.OK, (await first.GetAsync("/health/ready")).StatusCode);
    }

    private static HttpClient Client(Uri url, string localAddress)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, ct) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                // Binding before connecting sets the source address that nginx sees and forwards;
                // port 0 leaves the port to the system.
                socket.Bind(new IPEndPoint(IPAddress.Parse(localAddress), 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                // The stream owns the socket, so closing the connection in the handler's pool
                // closes it too.
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        return new HttpClient(handler) { BaseAddress = url, Timeout = TimeSpan.FromSeconds(20) };
    }
}
