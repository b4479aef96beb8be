using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>
/// Multicast event with no arguments: permanent listeners stay until removed, once-listeners are
/// dropped after the next firing. Listeners are equal when they call the same method on the same object.
/// </summary>
public class EventAction
{
    private Action?[] _action = Array.Empty<Action?>();
    private Action?[] _onceAction = Array.Empty<Action?>();

    /// <summary>Adds a permanent listener unless it is one already.</summary>
    public void Add(Action action)
    {
        if (action == null || IsListener(action)) return;
        _action = ListenerArray.Append(_action, action);
    }

    /// <summary>Adds a listener for the next firing only; ignored when it is a permanent listener.</summary>
    public void AddOnce(Action action)
    {
        if (action == null || IsListener(action)) return;
        _onceAction = ListenerArray.Append(_onceAction, action);
    }

    /// <summary>Removes the last equal entry from the permanent list, then from the once list.</summary>
    public void Remove(Action action)
    {
        if (action == null) return;
        _action = ListenerArray.RemoveLast(_action, action);
        _onceAction = ListenerArray.RemoveLast(_onceAction, action);
    }

    /// <summary>Drops all permanent and once-listeners.</summary>
    public void RemoveAll()
    {
        _action = Array.Empty<Action?>();
        _onceAction = Array.Empty<Action?>();
    }

    /// <summary>True when the permanent list holds the listener; once-listeners do not count.</summary>
    public bool IsListener(Action action) => action != null && ListenerArray.Contains(_action, action);

    /// <summary>Number of permanent listeners whose target still exists.</summary>
    public int GetNumberOfListeners() => ListenerArray.Count(_action);

    /// <summary>
    /// Calls the permanent listeners, then the once-listeners, then drops the once-listeners.
    /// Each pass walks the list as it was when the pass began; if a listener throws, the firing
    /// stops and the once-listeners stay due.
    /// </summary>
    public void Fire()
    {
        // Arrays are replaced, never changed in place, so walking the local reference is safe
        // against any change the listeners make and needs no copy.
        var permanent = _action;
        for (int i = 0; i < permanent.Length; i++) ListenerArray.Live(permanent, i)?.Invoke();

        var once = _onceAction;
        if (once.Length == 0) return;
        for (int i = 0; i < once.Length; i++) ListenerArray.Live(once, i)?.Invoke();
        _onceAction = Array.Empty<Action?>();
    }

    /// <summary>
    /// Fires at the end of the current frame on behalf of <paramref name="context"/>; dropped when
    /// its scene object is inactive now or is deactivated or destroyed before then.
    /// </summary>
    public void FireNextFrame(Component context)
    {
        EngineTools.InvokeNextFrame(context, Fire);
    }
}
