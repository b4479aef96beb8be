using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Nerimo.Server;

/// <summary>
/// Caps the open connections of one client address (an IPv6 /64 counts as one), so a single
/// source of idle sockets cannot take every slot of the server-wide limit. Trusted proxies carry
/// many clients and are not capped. A refused connection is closed at once, freeing its descriptor.
/// </summary>
public sealed class AddressConnectionLimit
{
    private readonly int _max;
    private readonly TrustedProxies _proxies;
    private readonly ILogger _log;
    private readonly ConcurrentDictionary<string, Counter> _open = new();

    private sealed class Counter
    {
        public int Open;
        public bool Reported;
        public bool Gone;
    }

    public AddressConnectionLimit(int max, TrustedProxies proxies, ILogger log)
    {
        _max = max;
        _proxies = proxies;
        _log = log;
    }

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var ip = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (ip == null || _proxies.Contains(ip))
        {
            await next(connection);
            return;
        }
        var key = ClientAddress.Key(ip);
        Counter counter;
        while (true)
        {
            counter = _open.GetOrAdd(key, _ => new Counter());
            lock (counter)
            {
                // A counter that emptied and left the table between the look-up and the lock is not used.
                if (counter.Gone) continue;
                if (counter.Open >= _max)
                {
                    if (!counter.Reported)
                    {
                        counter.Reported = true;
                        _log.LogWarning("Client {Address} holds {Max} connections; closing its further ones until it has fewer", key, _max);
                    }
                    return;
                }
                counter.Open++;
                break;
            }
        }
        try
        {
            await next(connection);
        }
        finally
        {
            lock (counter)
            {
                counter.Open--;
                if (counter.Open < _max) counter.Reported = false;
                if (counter.Open == 0)
                {
                    counter.Gone = true;
                    _open.TryRemove(new KeyValuePair<string, Counter>(key, counter));
                }
            }
        }
    };
}
