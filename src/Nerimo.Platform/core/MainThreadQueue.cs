using System.Collections.Concurrent;

namespace Nerimo.Platform;

/// <summary>
/// Answers from other threads (web requests, native services) are posted here and run on the
/// main thread when the frame loop drains the queue.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action)
    {
        if (action != null) _queue.Enqueue(action);
    }

    public int Pending => _queue.Count;

    /// <summary>Runs what was posted before this call; posts made while draining wait for the next frame.</summary>
    internal void Drain()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Error("MainThreadQueue: callback failed: " + e); }
        }
    }
}
