using System.Collections;

namespace Nerimo.Platform;

/// <summary>A running routine: an iterator owned by a component, resumed by the frame loop.</summary>
public sealed class Routine
{
    internal Component Owner = null!; // set when the routine is started
    internal IEnumerator? Enumerator;
    internal RoutineWait Wait;
    internal double ResumeAt;
    internal int WaitFrame;
    internal Routine? WaitingFor;

    // Set on records the scheduler reuses: their handle is never given out, and the call comes back with them.
    internal RoutineCall? Call;

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    public void Stop()
    {
        IsDone = true;
        Enumerator = null;
    }
}
