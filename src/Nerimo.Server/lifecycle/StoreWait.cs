using Npgsql;

namespace Nerimo.Server;

/// <summary>
/// At start, waits for a PostgreSQL that is not up yet (refused connections, "starting up", too many
/// clients), trying again with growing pauses for at most StoreWaitSeconds, with a line each time.
/// Anything else (a wrong password, a missing database) ends the wait at once: waiting will not fix it.
/// </summary>
public sealed class StoreWait
{
    private readonly GameStore _store;
    private readonly ServerSettings _settings;
    private readonly ILogger<StoreWait> _log;
    private readonly TimeProvider _clock;

    public StoreWait(GameStore store, ServerSettings settings, ILogger<StoreWait> log, TimeProvider clock)
    {
        _store = store;
        _settings = settings;
        _log = log;
        _clock = clock;
    }

    public async Task WaitAsync(CancellationToken ct)
    {
        if (_store.Kind != StoreKind.Postgres) return;
        var bound = TimeSpan.FromSeconds(Math.Max(0, _settings.StoreWaitSeconds));
        var start = _clock.GetTimestamp();
        var pause = TimeSpan.FromMilliseconds(250);
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using var conn = await _store.OpenConnectionAsync(ct);
                if (attempt > 1) _log.LogInformation("Store {Store} reached after {Attempts} attempts", _store.Description, attempt);
                return;
            }
            catch (NpgsqlException e) when (e.IsTransient)
            {
                var waited = _clock.GetElapsedTime(start);
                if (waited + pause > bound)
                {
                    _log.LogError("Store {Store} still not reachable after {Seconds:0} s: {Error}", _store.Description, waited.TotalSeconds, e.Message);
                    throw;
                }
                _log.LogWarning("Waiting for the store {Store}: {Error}; trying again in {Pause:0.##} s (at most {Bound} s in all)",
                    _store.Description, e.Message, pause.TotalSeconds, bound.TotalSeconds);
                await Task.Delay(pause, _clock, ct);
                pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, TimeSpan.FromSeconds(5).Ticks));
            }
        }
    }
}
