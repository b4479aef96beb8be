/*
 * Wraps a listener so that an accept first waits for a slot in the shared gate and only then asks
 * the inner listener for a connection. AcceptAsync owns the slot until it returns a connection;
 * from then on the GatedConnection owns it and releases it on disposal. Unbinding or disposing
 * cancels the token that a waiting accept watches.
 */
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Nerimo.Server;

/// <summary>Takes a slot of the gate before each accept; the slot goes with the connection.</summary>
public sealed class GatedListener : IConnectionListener
{
    private readonly IConnectionListener _inner;
    private readonly AcceptGate _gate;
    private readonly CancellationTokenSource _stopped = new();

    public GatedListener(IConnectionListener inner, AcceptGate gate)
    {
        _inner = inner;
        _gate = gate;
    }

    public EndPoint EndPoint => _inner.EndPoint;

    public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _stopped.Token);
        try
        {
            await _gate.WaitAsync(linked.Token);
        }
        catch (OperationCanceledException) when (_stopped.IsCancellationRequested)
        {
            // Unbound while waiting for a slot: Kestrel's accept loop ends on null.
            return null;
        }
        ConnectionContext? connection;
        try
        {
            // Only the caller's token is passed: once a slot is held, a stop reaches this accept
            // through the inner listener's own unbind.
            connection = await _inner.AcceptAsync(cancellationToken);
        }
        catch
        {
            _gate.Release();
            throw;
        }
        if (connection == null)
        {
            _gate.Release();
            return null;
        }
        return new GatedConnection(connection, _gate);
    }

    public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
    {
        // Cancelled before the inner unbind, so an accept still queued for a slot ends without
        // needing a connection to close.
        Stop();
        return _inner.UnbindAsync(cancellationToken);
    }

    public async ValueTask DisposeAsync()
    {
        Stop();
        await _inner.DisposeAsync();
        _stopped.Dispose();
    }

    private void Stop()
    {
        try { _stopped.Cancel(); }
        catch (ObjectDisposedException) { /* already disposed */ }
    }
}
