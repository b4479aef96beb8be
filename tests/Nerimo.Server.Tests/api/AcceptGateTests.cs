using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging.Abstractions;

namespace Nerimo.Server.Tests;

/// <summary>The accept gate's slots: taken per accepted connection, given back once, freed on unbind.</summary>
public class AcceptGateTests
{
    /// <summary>A listener that has a connection ready for every accept until it is unbound.</summary>
    private sealed class EndlessListener : IConnectionListener
    {
        public int Accepted;
        public bool Unbound;
        public EndPoint EndPoint { get; } = new IPEndPoint(IPAddress.Loopback, 1);
        public ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            if (Unbound) return ValueTask.FromResult<ConnectionContext?>(null);
            Accepted++;
            return ValueTask.FromResult<ConnectionContext?>(new DefaultConnectionContext());
        }
        public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            Unbound = true;
            return ValueTask.CompletedTask;
        }
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    [Fact]
    public async Task AFullGateAcceptsNothingUntilAConnectionIsDisposedAndCountsADoubleDisposeOnce()
    {
        var inner = new EndlessListener();
        var gate = new AcceptGate(2, NullLogger.Instance);
        await using var listener = new GatedListener(inner, gate);
        var first = (await listener.AcceptAsync())!;
        var second = (await listener.AcceptAsync())!;
        Assert.NotNull(second);

        var third = listener.AcceptAsync().AsTask();
        await Task.Delay(100);
        Assert.False(third.IsCompleted);
        Assert.Equal(2, inner.Accepted);

        await first.DisposeAsync();
        await first.DisposeAsync();
        Assert.NotNull(await third.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.Equal(3, inner.Accepted);

        // The second dispose of the first gave nothing back: the gate is full again.
        var fourth = listener.AcceptAsync().AsTask();
        await Task.Delay(100);
        Assert.False(fourth.IsCompleted);
        Assert.Equal(0, gate.Free);

        // Unbinding ends a wait for a slot, so Kestrel's accept loop can stop.
        await listener.UnbindAsync();
        Assert.Null(await fourth.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.Equal(0, gate.Free);
    }

    [Fact]
    public async Task ASocketTheTransportDoesNotDeliverGivesItsSlotBack()
    {
        var inner = new EndlessListener { Unbound = true };
        var gate = new AcceptGate(1, NullLogger.Instance);
        await using var listener = new GatedListener(inner, gate);
        Assert.Null(await listener.AcceptAsync());
        Assert.Equal(1, gate.Free);
    }
}
