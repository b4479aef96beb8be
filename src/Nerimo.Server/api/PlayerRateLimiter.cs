using System.Threading.RateLimiting;

namespace Nerimo.Server;

/// <summary>
/// The per-player and per-address-registration limits, kept by this instance (behind a proxy with
/// N instances a client can get up to N times the limit). Partitions are fixed windows.
/// </summary>
public sealed class PlayerRateLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string> _players;
    private readonly PartitionedRateLimiter<string> _registrations;

    public PlayerRateLimiter(ServerSettings settings)
    {
        _players = Window(settings.PlayerPermitsPerMinute, TimeSpan.FromMinutes(1));
        _registrations = Window(settings.RegistrationsPerHour, TimeSpan.FromHours(1));
    }

    private static PartitionedRateLimiter<string> Window(int permits, TimeSpan window) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, permits),
            Window = window,
            QueueLimit = 0,
            AutoReplenishment = true,
        }));

    public bool TryPlayer(string playerId)
    {
        using var lease = _players.AttemptAcquire(playerId);
        return lease.IsAcquired;
    }

    public bool TryRegistration(string address)
    {
        using var lease = _registrations.AttemptAcquire(address);
        return lease.IsAcquired;
    }

    public void Dispose()
    {
        _players.Dispose();
        _registrations.Dispose();
    }
}
