namespace com.quorvat.tools.toolkit;

/// <summary>Calls and clears the listener list of a settling promise.</summary>
internal static class PromiseListeners
{
    public static void Run(List<Action> listeners)
    {
        // Only the entries present at the start are called and cleared: one added meanwhile
        // (after a Reset inside a listener) stays for the next settling. A throwing listener
        // leaves the list as it is.
        int count = listeners.Count;
        for (int i = 0; i < count && i < listeners.Count; i++) listeners[i]();
        listeners.RemoveRange(0, Math.Min(count, listeners.Count));
    }

    public static void Run<T>(List<Action<T>> listeners, T result)
    {
        int count = listeners.Count;
        for (int i = 0; i < count && i < listeners.Count; i++) listeners[i](result);
        listeners.RemoveRange(0, Math.Min(count, listeners.Count));
    }
}
