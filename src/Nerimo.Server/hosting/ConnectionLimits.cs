using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Nerimo.Server;

/// <summary>
/// Kestrel's limits from the settings. Idle sockets are closed after the keep-alive time-out
/// (also before their first request), slow senders after the header time-out and the minimum
/// rates, one address holds only its share of the connections, and the total stays below what
/// the open-file limit allows, so a flood of sockets cannot take the service down.
/// </summary>
public static class ConnectionLimits
{
    public static void Apply(KestrelServerOptions kestrel, ServerSettings settings, TrustedProxies proxies)
    {
        var limits = kestrel.Limits;
        long max = Math.Max(1, settings.MaxConcurrentConnections);
        var headroom = OpenFileLimit.Headroom();
        bool clamped = headroom is { } room && room < max;
        if (clamped) max = headroom!.Value;
        limits.MaxConcurrentConnections = max;
        limits.MaxConcurrentUpgradedConnections = Math.Max(0, settings.MaxConcurrentUpgradedConnections);
        limits.KeepAliveTimeout = TimeSpan.FromSeconds(Math.Max(1, settings.KeepAliveTimeoutSeconds));
        limits.RequestHeadersTimeout = TimeSpan.FromSeconds(Math.Max(1, settings.RequestHeadersTimeoutSeconds));
        var grace = TimeSpan.FromSeconds(Math.Max(1, settings.MinDataRateGraceSeconds));
        double rate = Math.Max(1, settings.MinDataRateBytesPerSecond);
        limits.MinRequestBodyDataRate = new MinDataRate(rate, grace);
        limits.MinResponseDataRate = new MinDataRate(rate, grace);

        AddressConnectionLimit? perAddress = null;
        kestrel.ConfigureEndpointDefaults(listen =>
        {
            if (perAddress == null)
            {
                var log = kestrel.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ConnectionLimits));
                if (clamped)
                    log.LogWarning("MaxConcurrentConnections {Asked} does not fit the open-file limit; taking {Max} connections at most",
                        settings.MaxConcurrentConnections, max);
                perAddress = new AddressConnectionLimit(Math.Max(1, settings.MaxConnectionsPerAddress), proxies, log);
            }
            var limit = perAddress;
            listen.Use(next => limit.Wrap(next));
        });
    }
}
