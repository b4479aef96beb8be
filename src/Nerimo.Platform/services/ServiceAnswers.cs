namespace Nerimo.Platform;

/// <summary>Delivers native answers on the main thread, never inside the call that asked.</summary>
internal static class ServiceAnswers
{
    /// <summary>Runs <paramref name="answer"/> in the next frame's queue drain, or <paramref name="delayFrames"/> frames after it.</summary>
    public static void Post(int delayFrames, Action answer)
    {
        var engine = Engine.Current;
        if (engine == null)
        {
            // Nothing drains a queue without an engine; answering now beats never answering.
            answer();
            return;
        }
        if (delayFrames <= 0) engine.MainThread.Post(answer);
        else engine.MainThread.Post(() => Post(delayFrames - 1, answer));
    }
}
