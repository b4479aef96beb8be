using System.Collections;

namespace Nerimo.Platform;

/// <summary>
/// The steps of a call made later through a routine: wait (game time, one frame, or the end of the
/// frame), call, then one more frame before the routine ends, as a hand-written routine would. Kept
/// with its <see cref="Routine"/> record and reused, so a call made later allocates nothing.
/// </summary>
internal sealed class RoutineCall : IEnumerator
{
    private Action? _action;
    private int _step;

    private bool _atEndOfFrame;

    /// <summary>Seconds of game time to wait; the call itself is its wait object then, read by the scheduler.</summary>
    public float Delay { get; private set; }

    public void Set(Action action, float delay, bool atEndOfFrame)
    {
        _action = action;
        Delay = delay;
        _atEndOfFrame = atEndOfFrame;
        _step = 0;
    }

    public void Clear() => _action = null;

    // The first wait: the end of the frame, a span of game time (this object), or one frame (null).
    public object? Current => _step == 1 && _atEndOfFrame ? WaitForEndOfFrame.Instance : _step == 1 && Delay > 0f ? this : null;

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                return true;
            case 1:
                _step = 2;
                var action = _action;
                _action = null;
                action?.Invoke();
                return true;
            default:
                _step = 3;
                return false;
        }
    }

    public void Reset() => _step = 0;
}
