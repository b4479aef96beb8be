namespace Nerimo.Server;

/// <summary>
/// <c>/health/live</c>: the process answers. <c>/health/ready</c>: the store answers too and the service
/// is not stopping, so a proxy or orchestrator sends it requests; 503 with Retry-After otherwise.
/// </summary>
public sealed class HealthEndpoints
{
    public static readonly TimeSpan StoreCheckBound = TimeSpan.FromSeconds(2);

    private readonly GameStore _store;
    private readonly ServiceMetrics _metrics;
    private readonly IHostApplicationLifetime _lifetime;
    private readonly ILogger<HealthEndpoints> _log;
    private int _lastReady = 1;

    public HealthEndpoints(GameStore store, ServiceMetrics metrics, IHostApplicationLifetime lifetime, ILogger<HealthEndpoints> log)
    {
        _store = store;
        _metrics = metrics;
        _lifetime = lifetime;
        _log = log;
    }

    public static IResult Live() => Results.Ok(new { status = "ok" });

    public async Task<IResult> ReadyAsync(HttpContext http)
    {
        string? problem = null;
        if (_lifetime.ApplicationStopping.IsCancellationRequested) problem = "stopping";
        else
        {
            using var bound = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted);
            bound.CancelAfter(StoreCheckBound);
            try
            {
                await _store.SchemaVersionAsync(bound.Token);
            }
            catch (Exception e) when (RequestOutcomes.IsStoreError(e) || e is OperationCanceledException or InvalidOperationException or IOException)
            {
                _metrics.StoreErrors.WithLabels(e.GetType().Name).Inc();
                problem = "store";
                // One line per change, not one per probe.
                if (Interlocked.Exchange(ref _lastReady, 0) == 1) _log.LogWarning("Not ready: the store does not answer ({Error})", e.GetType().Name + ": " + e.Message);
            }
        }
        if (problem == null)
        {
            if (Interlocked.Exchange(ref _lastReady, 1) == 0) _log.LogInformation("Ready again: the store answers");
            return Results.Ok(new { status = "ok" });
        }
        http.Response.Headers.RetryAfter = "5";
        return Results.Json(new { status = "unavailable", reason = problem }, statusCode: StatusCodes.Status503ServiceUnavailable);
    }
}
