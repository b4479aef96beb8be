/*
 * Builds the options for a health endpoint: which checks run, which status code each outcome gets
 * and what body is written.
 */
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Nerimo.Server;

/// <summary>Health answers: 200 {"status":"ok"} or 503 {"status":"unavailable"}; the reason goes to the log, not to the caller.</summary>
public static class HealthAnswer
{
    /// <summary>
    /// A null tag runs every registered check, otherwise only those carrying it, such as
    /// StoreHealthCheck.ReadyTag.
    /// </summary>
    public static HealthCheckOptions Options(string? tag) => new()
    {
        Predicate = tag == null ? _ => true : check => check.Tags.Contains(tag),
        ResultStatusCodes =
        {
            [HealthStatus.Healthy] = StatusCodes.Status200OK,
            [HealthStatus.Degraded] = StatusCodes.Status200OK,
            [HealthStatus.Unhealthy] = StatusCodes.Status503ServiceUnavailable,
        },
        ResponseWriter = (context, report) =>
        {
            context.Response.Headers.CacheControl = "no-store";
            // Degraded reads as "ok", in step with its 200 above.
            return context.Response.WriteAsJsonAsync(new { status = report.Status == HealthStatus.Unhealthy ? "unavailable" : "ok" });
        },
    };
}
