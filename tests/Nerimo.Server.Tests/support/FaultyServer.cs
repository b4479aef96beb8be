/*
 * Gives client tests a real HTTP endpoint whose failures are chosen in advance. StartAsync maps
 * registration to a fixed success and other paths to a handler that switches on the fault, starts
 * the app and passes its bound address to the private constructor. The fault is captured at start
 * and holds for the server's lifetime.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Nerimo.Server.Tests;

/// <summary>
/// A server on loopback that lets players sign in and then fails every other request in one way:
/// answering too late, answering 500, or answering what is not the API.
/// </summary>
public sealed class FaultyServer : IAsyncDisposable
{
    public enum Fault { Slow, ServerError, NotJson, WrongShape }

    private readonly WebApplication _app;
    public Uri Url { get; }

    private FaultyServer(WebApplication app, Uri url)
    {
        _app = app;
        Url = url;
    }

    public static async Task<FaultyServer> StartAsync(Fault fault, TimeSpan slowness)
    {
        // Port 0 lets the system pick a free port, so servers running side by side do not collide.
        var builder = WebApplication.CreateSlimBuilder(new[] { "--urls", "http://127.0.0.1:0" });
        builder.Logging.ClearProviders();
        var app = builder.Build();
        // The literal route outranks the catch-all below, so sign-in succeeds under each fault.
        app.MapPost("/api/players", () => Results.Json(new { playerId = "x", name = "Anna" }));
        app.Map("/{**rest}", async (HttpContext http) =>
        {
            switch (fault)
            {
                case Fault.Slow:
                    // Tied to the request, so the wait ends when the client gives up instead of
                    // running its full length.
                    await Task.Delay(slowness, http.RequestAborted);
                    await http.Response.WriteAsJsonAsync(new { leaderboardId = "b", entries = Array.Empty<object>() });
                    break;
                case Fault.ServerError:
                    http.Response.StatusCode = 500;
                    await http.Response.WriteAsync("{\"status\":500,\"code\":\"internal\"}");
                    break;
                case Fault.NotJson:
                    http.Response.ContentType = "text/html";
                    // The status stays 200, so only the content tells the client that something is
                    // wrong.
                    await http.Response.WriteAsync("<html><body>Bad Gateway</body>");
                    break;
                case Fault.WrongShape:
                    // Valid JSON, but entries is a number where the slow answer has an array.
                    await http.Response.WriteAsJsonAsync(new { hello = "world", entries = 5 });
                    break;
            }
        });
        await app.StartAsync();
        // Read only after the start, when the address holds the real port instead of 0.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new FaultyServer(app, new Uri(address));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
