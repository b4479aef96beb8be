using System.Collections;

namespace Nerimo.Platform;

/// <summary>Runs routines: frame and time waits after the per-frame steps, end-of-frame waits after drawing.</summary>
internal sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _waiting = new();
    private List<Routine> _endOfFrame = new();
    private List<Routine> _endOfFrameNext = new();
    private bool _inEndOfFrame;
    // Records of calls made later, free for reuse: such a record leaves the scheduler exactly once
    // (finished, or stopped and then dropped from its list), and only then comes back here.
    private readonly Stack<Routine> _freeCalls = new();

    public RoutineScheduler(Engine engine) { _engine = engine; }

    public int Count => _waiting.Count + _endOfFrame.Count + _endOfFrameNext.Count;

    public Routine Start(Component owner, IEnumerator enumerator)
    {
        var r = new Routine { Owner = owner, Enumerator = enumerator };
        owner._routines.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Calls <paramref name="action"/> later as a routine of <paramref name="owner"/>, on a reused record.</summary>
    public void StartCall(Component owner, Action action, float delay, bool atEndOfFrame)
    {
        Routine r;
        if (_freeCalls.Count > 0)
        {
            r = _freeCalls.Pop();
            r.IsDone = false;
            r.Wait = RoutineWait.NextFrame;
            r.ResumeAt = 0;
            r.WaitFrame = 0;
            r.WaitingFor = null;
        }
        else r = new Routine { Call = new RoutineCall() };
        r.Owner = owner;
        r.Call!.Set(action, delay, atEndOfFrame);
        r.Enumerator = r.Call;
        owner._routines.Add(r);
        Advance(r);
    }

    private void Recycle(Routine r)
    {
        if (r.Call == null) return;
        r.Call.Clear();
        r.Owner = null!;
        _freeCalls.Push(r);
    }

    private void Advance(Routine r)
    {
        if (r.IsDone || r.Enumerator is not { } enumerator) return;
        bool more;
        try { more = enumerator.MoveNext(); }
        catch (Exception e)
        {
            Log.Error("Routine of " + r.Owner.GetType().Name + " on " + r.Owner.Name + " failed: " + e);
            Finish(r);
            return;
        }
        if (r.IsDone) return;
        if (!more) { Finish(r); return; }
        var current = r.Enumerator.Current;
        r.WaitFrame = _engine.FrameCount;
        switch (current)
        {
            case WaitForSeconds w:
                r.Wait = RoutineWait.Seconds;
                r.ResumeAt = _engine.Time + w.Seconds;
                _waiting.Add(r);
                break;
            case RoutineCall call:
                r.Wait = RoutineWait.Seconds;
                r.ResumeAt = _engine.Time + call.Delay;
                _waiting.Add(r);
                break;
            case WaitForEndOfFrame:
                r.Wait = RoutineWait.EndOfFrame;
                (_inEndOfFrame ? _endOfFrameNext : _endOfFrame).Add(r);
                break;
            case Routine other:
                r.Wait = RoutineWait.Routine;
                r.WaitingFor = other;
                _waiting.Add(r);
                break;
            case IEnumerator nested when r.Owner.IsAlive:
                r.Wait = RoutineWait.Routine;
                r.WaitingFor = Start(r.Owner, nested);
                _waiting.Add(r);
                break;
            default:
                r.Wait = RoutineWait.NextFrame;
                _waiting.Add(r);
                break;
        }
    }

    private void Finish(Routine r)
    {
        r.IsDone = true;
        r.Enumerator = null;
        r.Owner._routines.Remove(r);
        Recycle(r);
    }

    /// <summary>Resumes frame and time waits that are over; never one that started waiting in this frame.</summary>
    public void StepWaits()
    {
        int frame = _engine.FrameCount;
        double now = _engine.Time;
        int n = _waiting.Count;
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            var r = _waiting[i];
            if (r.IsDone)
            {
                Recycle(r);
                continue;
            }
            bool ready = r.WaitFrame < frame && r.Wait switch
            {
                RoutineWait.NextFrame => true,
                RoutineWait.Seconds => now + 1e-7 >= r.ResumeAt,
                RoutineWait.Routine => r.WaitingFor == null || r.WaitingFor.IsDone,
                _ => false,
            };
            if (!ready) { _waiting[w++] = r; continue; }
            Advance(r);
        }
        // Routines that re-entered the list while stepping sit after n; keep them.
        for (int i = n; i < _waiting.Count; i++) _waiting[w++] = _waiting[i];
        _waiting.RemoveRange(w, _waiting.Count - w);
    }

    /// <summary>Resumes end-of-frame waits; a wait asked for now runs at the next frame's end.</summary>
    public void StepEndOfFrame()
    {
        _inEndOfFrame = true;
        var list = _endOfFrame;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsDone) Advance(r);
            else Recycle(r);
        }
        list.Clear();
        _endOfFrame = _endOfFrameNext;
        _endOfFrameNext = list;
        _inEndOfFrame = false;
    }
}
