/*
 * Runs a real Kestrel web server inside the test process, so client code can be tested over HTTP
 * with scripted answers. StartAsync builds the app, maps one catch-all route and returns the
 * running server; each call is read into a Request, queued in Requests and then passed to the
 * test's handler. Tests point their client at Url and inspect the queue, which is concurrent
 * because requests can arrive in parallel.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Nerimo.Server.Tests;

/// <summary>A server on loopback that answers every request with a handler of the test and records what it was sent.</summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    public sealed record Request(string Method, string Path, string Body, string? Secret);

    private readonly WebApplication _app;

    public Uri Url { get; }
    public ConcurrentQueue<Request> Requests { get; } = new();

    private ScriptedServer(WebApplication app, Uri url)
    {
        _app = app;
        Url = url;
    }

    /// <param name="answer">Gets the request (its body already read) and writes the answer.</param>
    public static async Task<ScriptedServer> StartAsync(Func<HttpContext, Request, Task> answer)
    {
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync.
        var builder = WebApplication.CreateSlimBuilder(new[] { "--urls", "http://127.0.0.1:0" });
        builder.Logging.ClearProviders();
        var app = builder.Build();
        // The route captures this variable, not its value; it is set before the caller learns the
        // address.
        ScriptedServer? self = null;
        app.Map("/{**rest}", async (HttpContext http) =>
        {
            using var reader = new StreamReader(http.Request.Body);
            var request = new Request(http.Request.Method, http.Request.Path.Value ?? "", await reader.ReadToEndAsync(),
                http.Request.Headers.TryGetValue("X-Player-Secret", out var s) ? s.ToString() : null);
            // Queued before answering, so a client holding its response finds the request
            // recorded.
            self!.Requests.Enqueue(request);
            await answer(http, request);
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        self = new ScriptedServer(app, new Uri(address));
        return self;
    }

    /// <summary>Answers a sign-in like the service does.</summary>
    public static Task Registered(HttpContext http) =>
        http.Response.WriteAsync("{\"playerId\":\"x\",\"name\":\"Anna\"}");

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
