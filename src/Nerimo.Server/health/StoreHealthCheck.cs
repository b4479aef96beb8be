using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Nerimo.Server;

/// <summary>
/// Healthy only while the store answers a read of its schema within a few seconds: a garbage file,
/// a dropped table or an unreachable PostgreSQL make the service unready. Tagged for readiness probes.
/// </summary>
public sealed class StoreHealthCheck : IHealthCheck
{
    public const string Name = "store";
    public const string ReadyTag = "ready";
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(3);

    private readonly GameStore _store;
    private readonly ILogger<StoreHealthCheck> _log;
    private int _lastHealthy = -1;

    public StoreHealthCheck(GameStore store, ILogger<StoreHealthCheck> log)
    {
        _store = store;
        _log = log;
    }

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        cts.CancelAfter(Bound);
        string? problem;
        Exception? fault = null;
        try
        {
            int version = await _store.CheckAsync(cts.Token);
            problem = version == Schema.Version ? null : "schema version " + version + " where " + Schema.Version + " is expected";
        }
        catch (OperationCanceledException e) when (!cancellationToken.IsCancellationRequested)
        {
            fault = e;
            problem = "no answer within " + Bound.TotalSeconds + " s";
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException or FormatException or InvalidCastException)
        {
            fault = e;
            problem = e.Message;
        }
        // One line when the state changes, not one per probe.
        int healthy = problem == null ? 1 : 0;
        int before = Interlocked.Exchange(ref _lastHealthy, healthy);
        if (before != healthy && !(before == -1 && healthy == 1))
        {
            if (problem == null) _log.LogInformation("Store {Store} answers again", _store.Description);
            else _log.LogWarning("Store {Store} is not usable: {Problem}", _store.Description, problem);
        }
        return problem == null ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy(problem, fault);
    }
}
