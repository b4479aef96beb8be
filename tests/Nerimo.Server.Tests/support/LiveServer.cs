/*
 * Runs the service inside the test process on a real socket, so that tests can use HTTP and also
 * reach its store and services directly. StartAsync builds the arguments, starts the app and only
 * then reads the address it got. Disposing stops the app and releases it, but leaves the data
 * folder to the caller.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Nerimo.Server.Tests;

/// <summary>The real service on Kestrel, on a free loopback port, with its data in a given folder.</summary>
public sealed class LiveServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    public Uri Url { get; }
    public GameStore Store => _app.Services.GetRequiredService<GameStore>();
    public IServiceProvider Services => _app.Services;

    private LiveServer(WebApplication app, Uri url)
    {
        _app = app;
        Url = url;
    }

    public static async Task<LiveServer> StartAsync(string dataDir, string? postgres = null, params string[] more)
    {
        // Port 0 lets the system pick a free port, and the limits of a million keep tests from
        // being throttled.
        var args = new List<string>
        {
            "--urls", "http://127.0.0.1:0",
            "--environment", "Production",
            "--Nerimo:DataDir=" + dataDir,
            "--Nerimo:AddressPermitsPerMinute=1000000",
            "--Nerimo:PlayerPermitsPerMinute=1000000",
            "--Nerimo:RegistrationsPerHour=1000000",
            "--Logging:LogLevel:Default=Warning",
        };
        if (postgres != null) args.Add("--Nerimo:PostgresConnectionString=" + postgres);
        // Added last, because in .NET's command-line configuration the last value of a repeated
        // key wins.
        args.AddRange(more);
        var app = ServerApp.Create(args.ToArray());
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LiveServer(app, new Uri(address));
    }

    public async Task StopAsync() => await _app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        // A test may already have stopped the app.
        try { await _app.StopAsync(); }
        catch (ObjectDisposedException) { }
        await _app.DisposeAsync();
    }
}
