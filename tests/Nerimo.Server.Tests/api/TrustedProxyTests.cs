/*
 * Tests which proxies may speak for a client and how bad entries in that list are reported. Belief
 * in a forwarded address cannot be seen directly, so it is read from the address limit: requests
 * are sent through a pretended proxy, and the last one names a new client. Bad entries are tried
 * on the parser alone and then on a real server process, where the exit code and output can be
 * checked.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;

namespace Nerimo.Server.Tests;

/// <summary>TrustedProxies takes addresses and networks; anything else stops the start.</summary>
public class TrustedProxyTests
{
    [Theory]
    [InlineData("10.0.0.0/8", "10.1.2.3", true)]
    [InlineData("10.0.0.0/8", "11.0.0.1", false)]
    [InlineData("10.1.2.3", "10.1.2.3", true)]
    [InlineData("2001:db8::/32", "2001:db8:5::7", true)]
    [InlineData("2001:db8::/32", "2001:db9::7", false)]
    public async Task ForwardedAddressesAreBelievedFromListedProxiesOnly(string trusted, string proxy, bool believed)
    {
        // Two requests a minute per client address: a third passes only when it counts for another client.
        using var server = new ServerFactory(new() { ["Nerimo:TrustedProxies:0"] = trusted, ["Nerimo:AddressPermitsPerMinute"] = "2" },
            b => b.ConfigureServices(s => s.AddTransient<IStartupFilter, RemoteAddressFromHeader>()));
        var http = server.CreateClient();
        for (int i = 0; i < 2; i++) Assert.Equal(HttpStatusCode.OK, (await ViaProxy(http, proxy, "203.0.113.1")).StatusCode);
        var third = await ViaProxy(http, proxy, "203.0.113.2");
        Assert.Equal(believed ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, third.StatusCode);
    }

    [Theory]
    [InlineData("proxy.example", "is not an IP address")]
    [InlineData("10.0.0.0/x", "is not a network")]
    [InlineData("10.0.0.0/33", "is not a network")]
    public void AnEntryThatIsNeitherAddressNorNetworkIsRefused(string entry, string expected)
    {
        // A valid entry comes first, so the message must name the entry that failed. The prefix 33
        // is refused because an IPv4 address has 32 bits.
        var failure = Assert.Throws<StartFailure>(() => TrustedProxies.Parse(new[] { "127.0.0.1", entry }));
        Assert.Contains("\"" + entry + "\" " + expected, failure.Message);
    }

    [Fact]
    public async Task TheServiceDoesNotStartWithAHostNameAmongItsProxies()
    {
        using var dir = new TempDir();
        using var server = ServerProcess.Start(new[] { "--Nerimo:DataDir=" + dir.Path, "--Nerimo:TrustedProxies:0=proxy.example" });
        Assert.Equal(StartFailure.ExitCode, await server.ExitCodeAsync());
        Assert.Contains("nerimo-server: TrustedProxies: \"proxy.example\" is not an IP address", server.Output);
        // Exiting with the right code is not enough: the process must not have opened its port
        // before it gave up.
        Assert.DoesNotContain("Now listening", server.Output);
    }

    private static Task<HttpResponseMessage> ViaProxy(HttpClient http, string proxy, string client)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/api/leaderboards");
        // This header sets the address the connection seems to come from; X-Forwarded-For carries
        // the client that this proxy claims to speak for.
        request.Headers.Add(RemoteAddressFromHeader.Header, proxy);
        request.Headers.Add("X-Forwarded-For", client);
        return http.SendAsync(request);
    }
}
