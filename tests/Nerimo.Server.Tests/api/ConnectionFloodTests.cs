using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Nerimo.Server.Tests;

/// <summary>Idle and slow sockets: the service keeps serving others and stays alive.</summary>
public class ConnectionFloodTests
{
    [Fact]
    public async Task AnIdleFloodFromOneAddressLeavesOthersServedAndTheProcessAlive()
    {
        using var dir = new TempDir();
        // Under 600 descriptors (about 250 go to the runtime's own files) the flood alone would use up every descriptor.
        using var server = ServerProcess.Start(new[]
        {
            "--Nerimo:DataDir=" + dir.Path, "--Nerimo:MaxConcurrentConnections=100", "--Nerimo:MaxConnectionsPerAddress=8",
        }, openFileLimit: 600);
        var url = await server.ListeningAsync();
        // The first answer of a fresh process compiles its path; that is not what the 1 s is about.
        using (var warm = ClientFrom(IPAddress.Parse("127.0.0.2"), url))
        {
            warm.Timeout = TimeSpan.FromSeconds(30);
            Assert.Equal(HttpStatusCode.OK, (await warm.GetAsync("/health")).StatusCode);
        }
        var flood = new List<Socket>();
        try
        {
            for (int i = 0; i < 450; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                await s.ConnectAsync(IPAddress.Loopback, url.Port);
                flood.Add(s);
            }

            using var other = ClientFrom(IPAddress.Parse("127.0.0.2"), url);
            var answer = await other.GetAsync("/health");
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.False(server.HasExited, server.Output);

            // The flooder keeps its 8 connections; the service closed the rest.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            int open;
            while ((open = flood.Count(s => !ClosedByPeer(s))) > 8 && DateTime.UtcNow < deadline) await Task.Delay(100);
            Assert.Equal(8, open);
            Assert.Contains("Client 127.0.0.1 holds 8 connections", server.Output);
        }
        finally
        {
            foreach (var s in flood) s.Dispose();
        }
        using var after = ClientFrom(IPAddress.Loopback, url);
        Assert.Equal(HttpStatusCode.OK, (await after.GetAsync("/health")).StatusCode);
        Assert.False(server.HasExited, server.Output);
    }

    [Fact]
    public async Task AFloodFromManyAddressesPastTheOpenFileLimitDoesNotEndTheProcess()
    {
        using var dir = new TempDir();
        // The default of 1000 connections does not fit 500 descriptors: the service lowers its limit instead of running out.
        using var server = ServerProcess.Start(new[] { "--Nerimo:DataDir=" + dir.Path }, openFileLimit: 500);
        var url = await server.ListeningAsync();
        var flood = new List<Socket>();
        try
        {
            for (int i = 0; i < 1000; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                s.Bind(new IPEndPoint(IPAddress.Parse("127.0.1." + (1 + i % 100)), 0));
                await s.ConnectAsync(IPAddress.Loopback, url.Port);
                flood.Add(s);
            }
            await Task.Delay(1000);
            Assert.False(server.HasExited, server.Output);
        }
        finally
        {
            foreach (var s in flood) s.Dispose();
        }
        using var after = ClientFrom(IPAddress.Loopback, url);
        after.Timeout = TimeSpan.FromSeconds(10);
        Assert.Equal(HttpStatusCode.OK, (await after.GetAsync("/health")).StatusCode);
        Assert.False(server.HasExited, server.Output);
        Assert.Contains("does not fit the open-file limit", server.Output);
    }

    [Theory]
    [InlineData("", "an idle socket, nothing sent")]
    [InlineData("GET /health HTTP/1.1\r\nHost: x\r\n", "headers begun and never ended")]
    public async Task ASocketThatSendsNoWholeRequestIsClosedAfterItsTimeOut(string sent, string what)
    {
        using var dir = new TempDir();
        await using var server = await LiveServer.StartAsync(dir.Path, null, "--Nerimo:KeepAliveTimeoutSeconds=1", "--Nerimo:RequestHeadersTimeoutSeconds=1");
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await s.ConnectAsync(IPAddress.Loopback, server.Url.Port);
        if (sent.Length > 0) await s.SendAsync(Encoding.ASCII.GetBytes(sent));
        // Kestrel checks its time-outs once a second; well under the defaults of its own (130 s and 30 s).
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(8));
        var buffer = new byte[4096];
        try
        {
            while (await s.ReceiveAsync(buffer, SocketFlags.None, cts.Token) > 0) { }
        }
        catch (SocketException) { /* a reset is a close too */ }
        catch (OperationCanceledException) { Assert.Fail("still open after 8 s: " + what); }
    }

    private static bool ClosedByPeer(Socket s)
    {
        try { return s.Poll(0, SelectMode.SelectRead) && s.Available == 0; }
        catch (SocketException) { return true; }
    }

    /// <summary>An HTTP client whose connections leave from the given loopback address.</summary>
    private static HttpClient ClientFrom(IPAddress local, Uri url) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            s.Bind(new IPEndPoint(local, 0));
            await s.ConnectAsync(context.DnsEndPoint.Host, context.DnsEndPoint.Port, ct);
            return new NetworkStream(s, ownsSocket: true);
        },
    })
    { BaseAddress = url, Timeout = TimeSpan.FromSeconds(1) };
}
