namespace Nerimo.Server;

/// <summary>The service's settings: section "Nerimo" of the configuration, plus a few environment variables.</summary>
public sealed class ServerSettings
{
    public const string Section = "Nerimo";

    /// <summary>Folder of the SQLite file (default: $XDG_DATA_HOME/nerimo-server); also NERIMO_SERVER_DATA_DIR.</summary>
    public string? DataDir { get; set; }

    /// <summary>A PostgreSQL connection string; when set, PostgreSQL is the store. Also NERIMO_SERVER_POSTGRES.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>The game's assets folder (default: the one copied beside the service).</summary>
    public string? AssetsDir { get; set; }

    /// <summary>Largest request body accepted, in bytes.</summary>
    public int MaxBodyBytes { get; set; } = 8 * 1024;

    /// <summary>Requests one client address may make per minute.</summary>
    public int AddressPermitsPerMinute { get; set; } = 600;

    /// <summary>Authenticated requests one player may make per minute.</summary>
    public int PlayerPermitsPerMinute { get; set; } = 120;

    /// <summary>New players one client address may create per hour.</summary>
    public int RegistrationsPerHour { get; set; } = 30;

    /// <summary>Proxies whose X-Forwarded-For is believed (loopback is always trusted).</summary>
    public string[] TrustedProxies { get; set; } = Array.Empty<string>();

    /// <summary>A file of words (one a line) that new player names may not contain; none by default.</summary>
    public string? NameFilterFile { get; set; }

    /// <summary>Lets clients other than loopback read /metrics with "Authorization: Bearer TOKEN"; none by default.</summary>
    public string? MetricsToken { get; set; }

    /// <summary>How long a start waits for a PostgreSQL that is not up yet.</summary>
    public int StoreWaitSeconds { get; set; } = 60;

    /// <summary>How long a stop lets requests in flight finish.</summary>
    public int ShutdownSeconds { get; set; } = 10;

    /// <summary>Open connections at most; kept below what the open-file limit leaves.</summary>
    public int MaxConcurrentConnections { get; set; } = 1000;

    /// <summary>Open connections one client address (an IPv6 /64) may hold; trusted proxies are not capped.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;

    /// <summary>Upgraded connections (WebSockets) at most; the API uses none.</summary>
    public int MaxConcurrentUpgradedConnections { get; set; } = 0;

    /// <summary>How long a connection may sit idle, before its first request or between requests.</summary>
    public int KeepAliveTimeoutSeconds { get; set; } = 10;

    /// <summary>How long a client may take to send a request's headers.</summary>
    public int RequestHeadersTimeoutSeconds { get; set; } = 5;

    /// <summary>Slowest body upload and download accepted, in bytes per second, after a grace of MinDataRateGraceSeconds.</summary>
    public int MinDataRateBytesPerSecond { get; set; } = 240;

    public int MinDataRateGraceSeconds { get; set; } = 5;

    /// <summary>The data folder in use.</summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrWhiteSpace(DataDir)) return DataDir;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "nerimo-server");
    }

    /// <summary>Takes NERIMO_SERVER_DATA_DIR and NERIMO_SERVER_POSTGRES where the configuration left them empty.</summary>
    public void ApplyEnvironment()
    {
        if (string.IsNullOrWhiteSpace(DataDir)) DataDir = NullIfEmpty(Environment.GetEnvironmentVariable("NERIMO_SERVER_DATA_DIR"));
        if (string.IsNullOrWhiteSpace(PostgresConnectionString))
            PostgresConnectionString = NullIfEmpty(Environment.GetEnvironmentVariable("NERIMO_SERVER_POSTGRES"));
    }

    private static string? NullIfEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
