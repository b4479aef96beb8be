namespace com.quorvat.tools.toolkit;

/// <summary>
/// Copy-on-write helpers for the listener arrays of the event actions. Every change builds a new
/// array, so a firing that is walking the old one keeps walking it unchanged and needs no copy.
/// </summary>
internal static class ListenerArray
{
    public static bool Contains<TDelegate>(TDelegate[] list, TDelegate listener) where TDelegate : Delegate
    {
        // Delegate equality is target plus method: a fresh binding of the same method to the same
        // object matches, a closure matches only itself.
        for (int i = 0; i < list.Length; i++)
            if (list[i].Equals(listener)) return true;
        return false;
    }

    public static TDelegate[] Append<TDelegate>(TDelegate[] list, TDelegate listener) where TDelegate : Delegate
    {
        var result = new TDelegate[list.Length + 1];
        Array.Copy(list, result, list.Length);
        result[list.Length] = listener;
        return result;
    }

    /// <summary>The list without its last entry equal to <paramref name="listener"/>; the same array when there is none.</summary>
    public static TDelegate[] RemoveLast<TDelegate>(TDelegate[] list, TDelegate listener) where TDelegate : Delegate
    {
        for (int i = list.Length - 1; i >= 0; i--)
        {
            if (!list[i].Equals(listener)) continue;
            if (list.Length == 1) return Array.Empty<TDelegate>();
            var result = new TDelegate[list.Length - 1];
            Array.Copy(list, 0, result, 0, i);
            Array.Copy(list, i + 1, result, i, list.Length - i - 1);
            return result;
        }
        return list;
    }
}
