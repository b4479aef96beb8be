using System.IO.Pipelines;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;

namespace Nerimo.Server;

/// <summary>
/// An accepted connection that gives its gate slot back exactly once, when it is disposed: Kestrel
/// disposes every connection it accepted, also those its limits or the per-address cap turn away.
/// </summary>
public sealed class GatedConnection : ConnectionContext
{
    private readonly ConnectionContext _inner;
    private readonly AcceptGate _gate;
    private int _released;

    public GatedConnection(ConnectionContext inner, AcceptGate gate)
    {
        _inner = inner;
        _gate = gate;
    }

    public override string ConnectionId { get => _inner.ConnectionId; set => _inner.ConnectionId = value; }
    public override IFeatureCollection Features => _inner.Features;
    public override IDictionary<object, object?> Items { get => _inner.Items; set => _inner.Items = value; }
    public override IDuplexPipe Transport { get => _inner.Transport; set => _inner.Transport = value; }
    public override CancellationToken ConnectionClosed { get => _inner.ConnectionClosed; set => _inner.ConnectionClosed = value; }
    public override EndPoint? LocalEndPoint { get => _inner.LocalEndPoint; set => _inner.LocalEndPoint = value; }
    public override EndPoint? RemoteEndPoint { get => _inner.RemoteEndPoint; set => _inner.RemoteEndPoint = value; }
    public override void Abort() => _inner.Abort();
    public override void Abort(ConnectionAbortedException abortReason) => _inner.Abort(abortReason);

    public override async ValueTask DisposeAsync()
    {
        try
        {
            await _inner.DisposeAsync();
        }
        finally
        {
            // After the inner dispose, so the socket's descriptor is closed before the slot is reused.
            if (Interlocked.Exchange(ref _released, 1) == 0) _gate.Release();
        }
    }
}
