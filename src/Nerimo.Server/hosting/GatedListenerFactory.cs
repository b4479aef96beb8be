using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;

namespace Nerimo.Server;

/// <summary>
/// Kestrel's socket transport behind one <see cref="AcceptGate"/> for all endpoints, sized by the
/// connection limit (which already fits the open-file limit), since descriptors are per process.
/// </summary>
public sealed class GatedListenerFactory : IConnectionListenerFactory, IConnectionListenerFactorySelector
{
    private readonly IConnectionListenerFactory _inner;
    private readonly IOptions<KestrelServerOptions> _kestrel;
    private readonly ILogger<AcceptGate> _log;
    private readonly Lock _lock = new();
    private AcceptGate? _gate;
    private bool _sized;

    public GatedListenerFactory(IConnectionListenerFactory inner, IOptions<KestrelServerOptions> kestrel, ILogger<AcceptGate> log)
    {
        _inner = inner;
        _kestrel = kestrel;
        _log = log;
    }

    /// <summary>The gate, once the first endpoint is bound; null when connections are not limited.</summary>
    public AcceptGate? Gate => _gate;

    public bool CanBind(EndPoint endpoint) => _inner is not IConnectionListenerFactorySelector selector || selector.CanBind(endpoint);

    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        var listener = await _inner.BindAsync(endpoint, cancellationToken);
        var gate = GateForLimit();
        return gate == null ? listener : new GatedListener(listener, gate);
    }

    private AcceptGate? GateForLimit()
    {
        lock (_lock)
        {
            if (!_sized)
            {
                // Read at bind time: Kestrel's options are configured by then.
                var max = _kestrel.Value.Limits.MaxConcurrentConnections;
                if (max is > 0) _gate = new AcceptGate((int)Math.Min(max.Value, int.MaxValue), _log);
                _sized = true;
            }
            return _gate;
        }
    }
}
