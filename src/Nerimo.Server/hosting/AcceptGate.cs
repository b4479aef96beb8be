namespace Nerimo.Server;

/// <summary>
/// Slots for accepted sockets, one per connection until it is disposed. While every slot is taken,
/// no further socket is accepted: new clients wait in the kernel's listen backlog, where they hold
/// no descriptor of this process, instead of being accepted only to be closed again.
/// </summary>
public sealed class AcceptGate
{
    private readonly SemaphoreSlim _slots;
    private readonly int _size;
    private readonly ILogger _log;
    private int _reported;

    public AcceptGate(int size, ILogger log)
    {
        _size = Math.Max(1, size);
        _slots = new SemaphoreSlim(_size, _size);
        _log = log;
    }

    public int Size => _size;

    /// <summary>Free slots now.</summary>
    public int Free => _slots.CurrentCount;

    public async ValueTask WaitAsync(CancellationToken ct)
    {
        if (_slots.Wait(0)) return;
        // One line per flood, not one per waiting socket: it is said again only after the gate has half emptied.
        if (Interlocked.Exchange(ref _reported, 1) == 0)
            _log.LogWarning("All {Slots} connection slots are taken; new connections wait in the listen backlog until one closes", _size);
        await _slots.WaitAsync(ct);
    }

    public void Release()
    {
        _slots.Release();
        if (_slots.CurrentCount >= _size / 2) Volatile.Write(ref _reported, 0);
    }
}
