using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Nerimo.Server;

/// <summary>
/// <c>/health/live</c>: the process answers. <c>/health/ready</c>: the store's health check passes too and
/// the service is not stopping, so a proxy or orchestrator sends it requests; 503 with Retry-After otherwise.
/// </summary>
public sealed class HealthEndpoints
{
    private readonly HealthCheckService _checks;
    private readonly ServiceMetrics _metrics;
    private readonly IHostApplicationLifetime _lifetime;

    public HealthEndpoints(HealthCheckService checks, ServiceMetrics metrics, IHostApplicationLifetime lifetime)
    {
        _checks = checks;
        _metrics = metrics;
        _lifetime = lifetime;
    }

    public static IResult Live() => Results.Ok(new { status = "ok" });

    public async Task<IResult> ReadyAsync(HttpContext http)
    {
        string? problem = null;
        if (_lifetime.ApplicationStopping.IsCancellationRequested) problem = "stopping";
        else
        {
            // The store check bounds itself and logs its own changes of state.
            var report = await _checks.CheckHealthAsync(c => c.Tags.Contains(StoreHealthCheck.ReadyTag), http.RequestAborted);
            foreach (var entry in report.Entries.Values.Where(e => e.Status == HealthStatus.Unhealthy))
            {
                _metrics.StoreErrors.WithLabels(entry.Exception?.GetType().Name ?? "unhealthy").Inc();
                problem = "store";
            }
        }
        http.Response.Headers.CacheControl = "no-store";
        if (problem == null) return Results.Ok(new { status = "ok" });
        http.Response.Headers.RetryAfter = "5";
        return Results.Json(new { status = "unavailable", reason = problem }, statusCode: StatusCodes.Status503ServiceUnavailable);
    }
}
