using Microsoft.Data.Sqlite;
using Npgsql;

namespace Nerimo.Server;

/// <summary>Tells store faults that pass (busy, locked, out of connections, unreachable) from real errors.</summary>
public static class StoreFaults
{
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;

    /// <summary>True when a retry a little later can succeed: the answer is 503 with Retry-After, not 500.</summary>
    public static bool IsUnavailable(Exception e) => e switch
    {
        StoreUnavailableException => true,
        SqliteException s => s.SqliteErrorCode is SqliteBusy or SqliteLocked,
        // Covers a full pool, "too many clients" (53300), a server starting or shutting down, refused and broken connections.
        NpgsqlException n => n.IsTransient || n is PostgresException { SqlState: "53300" or "53000" },
        _ => false,
    };
}
