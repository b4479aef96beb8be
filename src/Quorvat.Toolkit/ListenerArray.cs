using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>
/// Copy-on-write helpers for the listener arrays of the event actions. Every change builds a new
/// array, so a firing that is walking the old one keeps walking it unchanged and needs no copy.
/// A listener bound to a component or scene object that has been destroyed is dead: a firing skips
/// it and clears its slot in place (no allocation; every walker would skip it anyway), and the next
/// change leaves the cleared slots out of the new array.
/// </summary>
internal static class ListenerArray
{
    /// <summary>True when the listener's target is a destroyed component or scene object.</summary>
    public static bool IsDead(Delegate listener) => listener.Target switch
    {
        Component c => !c.IsAlive,
        SceneObject o => !o.IsAlive,
        _ => false,
    };

    /// <summary>The listener at <paramref name="i"/>, or null when the slot is empty or its target is gone (then the slot is cleared).</summary>
    public static TDelegate? Live<TDelegate>(TDelegate?[] list, int i) where TDelegate : Delegate
    {
        var listener = list[i];
        if (listener == null) return null;
        if (!IsDead(listener)) return listener;
        list[i] = null;
        return null;
    }

    public static bool Contains<TDelegate>(TDelegate?[] list, TDelegate listener) where TDelegate : Delegate
    {
        // Delegate equality is target plus method: a fresh binding of the same method to the same
        // object matches, a closure matches only itself.
        for (int i = 0; i < list.Length; i++)
        {
            var entry = list[i];
            if (entry != null && !IsDead(entry) && entry.Equals(listener)) return true;
        }
        return false;
    }

    /// <summary>Number of live entries.</summary>
    public static int Count<TDelegate>(TDelegate?[] list) where TDelegate : Delegate
    {
        int n = 0;
        for (int i = 0; i < list.Length; i++)
        {
            var entry = list[i];
            if (entry != null && !IsDead(entry)) n++;
        }
        return n;
    }

    public static TDelegate?[] Append<TDelegate>(TDelegate?[] list, TDelegate listener) where TDelegate : Delegate
    {
        var result = new TDelegate?[Count(list) + 1];
        int n = CopyLive(list, 0, list.Length, result, 0);
        result[n] = listener;
        return result;
    }

    /// <summary>The list without its last live entry equal to <paramref name="listener"/>; the same array when there is none.</summary>
    public static TDelegate?[] RemoveLast<TDelegate>(TDelegate?[] list, TDelegate listener) where TDelegate : Delegate
    {
        for (int i = list.Length - 1; i >= 0; i--)
        {
            var entry = list[i];
            if (entry == null || IsDead(entry) || !entry.Equals(listener)) continue;
            int live = Count(list) - 1;
            if (live == 0) return Array.Empty<TDelegate?>();
            var result = new TDelegate?[live];
            int n = CopyLive(list, 0, i, result, 0);
            CopyLive(list, i + 1, list.Length, result, n);
            return result;
        }
        return list;
    }

    private static int CopyLive<TDelegate>(TDelegate?[] from, int start, int end, TDelegate?[] to, int at) where TDelegate : Delegate
    {
        for (int i = start; i < end; i++)
        {
            var entry = from[i];
            if (entry != null && !IsDead(entry)) to[at++] = entry;
        }
        return at;
    }
}
