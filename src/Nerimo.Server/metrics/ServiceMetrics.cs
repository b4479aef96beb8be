using System.Diagnostics.Metrics;
using Prometheus;

namespace Nerimo.Server;

/// <summary>
/// The service's metrics in a registry of its own (several services in one process, as in tests,
/// keep their counts apart): requests and their latency, registrations, scores by outcome, rate-limit
/// rejections and store errors, plus the queues the framework and the PostgreSQL driver measure.
/// </summary>
public sealed class ServiceMetrics : IDisposable
{
    // The framework's and the driver's own instruments that say how busy the service is: Kestrel's
    // connection and request queues, the rate limiter's queue and rejections, Npgsql's pool and its waiters.
    private static readonly HashSet<string> Meters = new(StringComparer.Ordinal)
    {
        "Microsoft.AspNetCore.Server.Kestrel",
        "Microsoft.AspNetCore.RateLimiting",
        "Npgsql",
    };

    private readonly IDisposable _meters;

    public CollectorRegistry Registry { get; } = Metrics.NewCustomRegistry();
    public IMetricFactory Factory { get; }
    public Counter Registrations { get; }
    public Counter Scores { get; }
    public Counter RateLimited { get; }
    public Counter StoreErrors { get; }

    public ServiceMetrics()
    {
        Factory = Metrics.WithCustomRegistry(Registry);
        Registrations = Factory.CreateCounter("nerimo_registrations_total", "New players registered.");
        Scores = Factory.CreateCounter("nerimo_scores_total", "Score submissions by result (accepted, refused) and reason.",
            new CounterConfiguration { LabelNames = new[] { "result", "reason" } });
        RateLimited = Factory.CreateCounter("nerimo_rate_limited_total", "Requests refused by a rate limit, by endpoint.",
            new CounterConfiguration { LabelNames = new[] { "endpoint" } });
        StoreErrors = Factory.CreateCounter("nerimo_store_errors_total", "Requests and readiness checks that failed in the store, by error.",
            new CounterConfiguration { LabelNames = new[] { "error" } });
        _meters = MeterAdapter.StartListening(new MeterAdapterOptions
        {
            Registry = Registry,
            MetricFactory = Factory,
            InstrumentFilterPredicate = instrument => Meters.Contains(instrument.Meter.Name),
        });
    }

    public void Dispose() => _meters.Dispose();
}
