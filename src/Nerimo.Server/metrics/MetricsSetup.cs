using Prometheus;

namespace Nerimo.Server;

/// <summary>Wires metrics and health into the service: its services, its two pipeline steps and its endpoints.</summary>
public static class MetricsSetup
{
    public static void AddServices(IServiceCollection services)
    {
        services.AddSingleton<ServiceMetrics>();
        services.AddSingleton<RequestOutcomes>();
        services.AddSingleton<HealthEndpoints>();
        services.AddSingleton(sp => new MetricsAccess(sp.GetRequiredService<ServerSettings>().MetricsToken));
    }

    /// <summary>Right after the forwarded headers: latency and counts of every request, with its final status.</summary>
    public static void UseOuter(WebApplication app)
    {
        var metrics = app.Services.GetRequiredService<ServiceMetrics>();
        app.UseHttpMetrics(o => o.SetMetricFactory(metrics.Factory));
        app.Use(app.Services.GetRequiredService<RequestOutcomes>().CountAsync);
    }

    /// <summary>Just before the endpoints: store errors as they leave an endpoint.</summary>
    public static void UseInner(WebApplication app) => app.Use(app.Services.GetRequiredService<RequestOutcomes>().CountStoreErrorsAsync);

    public static void Map(WebApplication app)
    {
        app.MapGet("/health/live", HealthEndpoints.Live);
        app.MapGet("/health/ready", (HttpContext http, HealthEndpoints health) => health.ReadyAsync(http));
        app.MapGet("/metrics", async (HttpContext http, ServiceMetrics metrics, MetricsAccess access) =>
        {
            if (!access.Allows(http))
            {
                await ApiErrors.WriteAsync(http, StatusCodes.Status403Forbidden, "forbidden");
                return;
            }
            http.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
            http.Response.Headers.CacheControl = "no-store";
            await metrics.Registry.CollectAndExportAsTextAsync(http.Response.Body, http.RequestAborted);
        });
    }
}
