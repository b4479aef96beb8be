using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>
/// Multicast event with one argument: permanent listeners stay until removed, once-listeners are
/// dropped after the next firing. Listeners are equal when they call the same method on the same object.
/// </summary>
public class EventAction<T>
{
    private readonly ListenerList<Action<T>> _action = new();
    private readonly ListenerList<Action<T>> _onceAction = new();

    /// <summary>Adds a permanent listener unless it is one already.</summary>
    public void Add(Action<T> action)
    {
        if (action == null || IsListener(action)) return;
        _action.Add(action);
    }

    /// <summary>Adds a listener for the next firing only; ignored when it is a permanent listener.</summary>
    public void AddOnce(Action<T> action)
    {
        if (action == null || IsListener(action)) return;
        _onceAction.Add(action);
    }

    /// <summary>Removes the last equal entry from the permanent list, then from the once list.</summary>
    public void Remove(Action<T> action)
    {
        if (action == null) return;
        _action.RemoveLast(action);
        _onceAction.RemoveLast(action);
    }

    /// <summary>Drops all permanent and once-listeners.</summary>
    public void RemoveAll()
    {
        _action.Clear();
        _onceAction.Clear();
    }

    /// <summary>True when the permanent list holds the listener; once-listeners do not count.</summary>
    public bool IsListener(Action<T> action) => action != null && _action.Contains(action);

    /// <summary>Number of permanent listeners whose target still exists.</summary>
    public int GetNumberOfListeners() => _action.LiveCount;

    /// <summary>
    /// Calls the permanent listeners, then the once-listeners, then drops the once-listeners.
    /// Each pass walks the list as it was when the pass began; if a listener throws, the firing
    /// stops and the once-listeners stay due.
    /// </summary>
    public void Fire(T t)
    {
        // A change made by a listener goes to a new array, so each walk sees its list as it began.
        var permanent = _action.BeginWalk(out int count);
        try { Walk(permanent, count, t); }
        finally { _action.EndWalk(); }

        if (_onceAction.Count == 0) return;
        var once = _onceAction.BeginWalk(out count);
        try { Walk(once, count, t); }
        finally { _onceAction.EndWalk(); }
        _onceAction.Clear();
    }

    // Apart from the try in Fire, so the loop's locals stay in registers.
    private static void Walk(Action<T>?[] list, int count, T t)
    {
        var span = new Span<Action<T>?>(list, 0, count);
        for (int i = 0; i < span.Length; i++)
        {
            var listener = span[i];
            if (listener == null) continue;
            if (ListenerArray.IsDead(listener)) { span[i] = null; continue; }
            listener(t);
        }
    }

    /// <summary>
    /// Fires at the end of the current frame on behalf of <paramref name="context"/>; dropped when
    /// its scene object is inactive now or is deactivated or destroyed before then.
    /// </summary>
    public void FireNextFrame(Component context, T t)
    {
        // The arguments are captured now, so later changes of the caller's variables do not leak in.
        EngineTools.InvokeNextFrame(context, () => Fire(t));
    }
}
