namespace com.quorvat.tools.toolkit;

/// <summary>
/// The listeners of one event list in order. A firing walks the array as it was when it began: a
/// change made while any firing is under way goes to a new array, any other change is made in place,
/// so adding and removing listeners between firings allocates nothing once the array is big enough.
/// Dead listeners (see <see cref="ListenerArray.IsDead"/>) are skipped and left out at the next change.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate?[] _items = Array.Empty<TDelegate?>();
    private int _count;
    private int _walkers;

    /// <summary>Slots in use, cleared and dead ones included.</summary>
    public int Count => _count;

    /// <summary>Number of live entries.</summary>
    public int LiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
            {
                var entry = _items[i];
                if (entry != null && !ListenerArray.IsDead(entry)) n++;
            }
            return n;
        }
    }

    public bool Contains(TDelegate listener)
    {
        // Delegate equality is target plus method: a fresh binding of the same method to the same
        // object matches, a closure matches only itself.
        for (int i = 0; i < _count; i++)
        {
            var entry = _items[i];
            if (entry != null && !ListenerArray.IsDead(entry) && entry.Equals(listener)) return true;
        }
        return false;
    }

    /// <summary>Starts a firing: the array and how many slots of it to walk; end it with <see cref="EndWalk"/>.</summary>
    public TDelegate?[] BeginWalk(out int count)
    {
        _walkers++;
        count = _count;
        return _items;
    }

    public void EndWalk() => _walkers--;

    public void Add(TDelegate listener)
    {
        if (_walkers == 0)
        {
            Compact(-1);
            if (_count < _items.Length) { _items[_count++] = listener; return; }
        }
        var next = new TDelegate?[Math.Max(4, 2 * (LiveCount + 1))];
        int n = CopyLive(next, -1);
        next[n] = listener;
        _items = next;
        _count = n + 1;
    }

    /// <summary>Removes the last live entry equal to <paramref name="listener"/>; nothing changes when there is none.</summary>
    public void RemoveLast(TDelegate listener)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            var entry = _items[i];
            if (entry == null || ListenerArray.IsDead(entry) || !entry.Equals(listener)) continue;
            if (_walkers > 0)
            {
                int live = LiveCount - 1;
                var next = live == 0 ? Array.Empty<TDelegate?>() : new TDelegate?[live];
                _count = live == 0 ? 0 : CopyLive(next, i);
                _items = next;
            }
            else Compact(i);
            return;
        }
    }

    public void Clear()
    {
        if (_walkers > 0) _items = Array.Empty<TDelegate?>();
        else Array.Clear(_items, 0, _count);
        _count = 0;
    }

    // Live entries, less the slot at skip (-1: none), into the start of another array.
    private int CopyLive(TDelegate?[] to, int skip)
    {
        int at = 0;
        for (int i = 0; i < _count; i++)
        {
            var entry = _items[i];
            if (i != skip && entry != null && !ListenerArray.IsDead(entry)) to[at++] = entry;
        }
        return at;
    }

    // The same, within this array: live entries move down, the freed slots are cleared.
    private void Compact(int skip)
    {
        int at = 0;
        for (int i = 0; i < _count; i++)
        {
            var entry = _items[i];
            if (i != skip && entry != null && !ListenerArray.IsDead(entry)) _items[at++] = entry;
        }
        Array.Clear(_items, at, _count - at);
        _count = at;
    }
}
