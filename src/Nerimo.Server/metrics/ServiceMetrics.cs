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

    // Npgsql's pool gauge ends in ".count", which the text format keeps for histograms; it is read here under a name of its own.
    private const string PoolCountInstrument = "db.client.connection.count";

    private readonly IDisposable _meters;
    private readonly MeterListener _pool = new();

    public CollectorRegistry Registry { get; } = Metrics.NewCustomRegistry();
    public IMetricFactory Factory { get; }
    public Counter Registrations { get; }
    public Counter Scores { get; }
    public Counter RateLimited { get; }
    public Counter StoreErrors { get; }
    public Gauge StoreConnections { get; }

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
            InstrumentFilterPredicate = instrument => Meters.Contains(instrument.Meter.Name) && instrument.Name != PoolCountInstrument,
        });
        StoreConnections = Factory.CreateGauge("nerimo_store_connections", "PostgreSQL connections of the pool, by state (idle, used).",
            new GaugeConfiguration { LabelNames = new[] { "pool", "state" } });
        _pool.InstrumentPublished = (instrument, listener) =>
        {
            if (instrument.Meter.Name == "Npgsql" && instrument.Name == PoolCountInstrument) listener.EnableMeasurementEvents(instrument);
        };
        _pool.SetMeasurementEventCallback<int>((_, value, tags, _) => RecordPool(value, tags));
        _pool.SetMeasurementEventCallback<long>((_, value, tags, _) => RecordPool(value, tags));
        _pool.Start();
        Registry.AddBeforeCollectCallback(_pool.RecordObservableInstruments);
    }

    private void RecordPool(long value, ReadOnlySpan<KeyValuePair<string, object?>> tags)
    {
        string pool = "", state = "";
        foreach (var tag in tags)
        {
            if (tag.Key == "db.client.connection.pool.name") pool = tag.Value as string ?? "";
            else if (tag.Key == "db.client.connection.state") state = tag.Value as string ?? "";
        }
        StoreConnections.WithLabels(pool, state).Set(value);
    }

    public void Dispose()
    {
        _meters.Dispose();
        _pool.Dispose();
    }
}
