using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>
/// Helpers for the listener arrays of the event actions (see <see cref="ListenerList{TDelegate}"/>).
/// A listener bound to a component or scene object that has been destroyed is dead: a firing skips
/// it and clears its slot in place (no allocation; every walker would skip it anyway), and the next
/// change leaves the cleared slots out.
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
}
