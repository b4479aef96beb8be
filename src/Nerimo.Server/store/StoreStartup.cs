/*
 * Brings the store's schema up to date when the host starts, then logs what the service will
 * serve. The host calls StartAsync, which hands the work to the store's migration.
 */
namespace Nerimo.Server;

/// <summary>Creates or migrates the schema before the service takes requests.</summary>
public sealed class StoreStartup : IHostedService
{
    private readonly GameStore _store;
    private readonly ServiceContent _content;
    private readonly ILogger<StoreStartup> _log;

    public StoreStartup(GameStore store, ServiceContent content, ILogger<StoreStartup> log)
    {
        _store = store;
        _content = content;
        _log = log;
    }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        // Awaited before the log line, so "Store ready" appears only after a migration that
        // succeeded; an exception here leaves StartAsync at once.
        await _store.MigrateAsync(cancellationToken);
        _log.LogInformation("Store ready: {Store}, schema version {Version}; {Boards} leaderboards, {Achievements} achievements",
            _store.Description, Schema.Version, _content.Boards.Count, _content.Achievements.Count);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
