namespace Nerimo.Server;

/// <summary>
/// Says what a stop does: on SIGTERM the listeners close (new connections are refused, /health/ready
/// turns 503), requests in flight get up to ShutdownSeconds, then the store is closed.
/// </summary>
public sealed class ShutdownLog : IHostedService
{
    private readonly IHostApplicationLifetime _lifetime;
    private readonly ServerSettings _settings;
    private readonly GameStore _store;
    private readonly ILogger<ShutdownLog> _log;

    public ShutdownLog(IHostApplicationLifetime lifetime, ServerSettings settings, GameStore store, ILogger<ShutdownLog> log)
    {
        _lifetime = lifetime;
        _settings = settings;
        _store = store;
        _log = log;
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        _lifetime.ApplicationStopping.Register(() =>
            _log.LogInformation("Stopping: no new connections; requests in flight get up to {Seconds} s", _settings.ShutdownSeconds));
        // After the server has drained; the container then disposes the store.
        _lifetime.ApplicationStopped.Register(() => _log.LogInformation("Stopped: closing the store {Store}", _store.Description));
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
