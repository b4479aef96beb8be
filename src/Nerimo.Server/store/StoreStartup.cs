using System.Data.Common;

namespace Nerimo.Server;

/// <summary>
/// Waits for a PostgreSQL that is not up yet, then creates or migrates the schema before the service
/// takes requests. The program runs it before
/// the host starts, so a store it cannot use ends the start with one line and no host fault report;
/// under a test host it runs as a hosted service.
/// </summary>
public sealed class StoreStartup : IHostedService
{
    private readonly GameStore _store;
    private readonly StoreWait _wait;
    private readonly ServiceContent _content;
    private readonly ILogger<StoreStartup> _log;
    private readonly Lazy<Task> _ready;

#pragma warning disable IDE0060 // asking for the proxies parses them, so a bad list ends the start before requests
    public StoreStartup(GameStore store, StoreWait wait, ServiceContent content, TrustedProxies proxies, ILogger<StoreStartup> log)
    {
        _store = store;
        _wait = wait;
        _content = content;
        _log = log;
        _ready = new Lazy<Task>(PrepareAsync);
    }
#pragma warning restore IDE0060

    /// <summary>Migrates once, however often it is asked.</summary>
    public Task ReadyAsync() => _ready.Value;

    public Task StartAsync(CancellationToken cancellationToken) => ReadyAsync().WaitAsync(cancellationToken);

    private async Task PrepareAsync()
    {
        try
        {
            await _wait.WaitAsync(CancellationToken.None);
            await _store.MigrateAsync();
        }
        catch (DbException e)
        {
            // The store's own words name the fault (a read-only file, a refused login); the description names the store.
            throw new StartFailure("cannot use the store " + _store.Description + ": " + e.Message, e);
        }
        _log.LogInformation("Store ready: {Store}, schema version {Version}; {Boards} leaderboards, {Achievements} achievements",
            _store.Description, Schema.Version, _content.Boards.Count, _content.Achievements.Count);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
