using Nerimo.Platform;

namespace Nerimo.Server.Tests;

/// <summary>Waits for the client's callbacks (which, without an engine, come on a worker thread), bounded in time.</summary>
public static class Answers
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    public static Task<ServiceResult> Of(Action<Action<ServiceResult>> call)
    {
        var done = new TaskCompletionSource<ServiceResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        call(r => done.TrySetResult(r));
        return done.Task.WaitAsync(Bound);
    }

    public static Task<(ServiceResult Result, T Value)> Of<T>(Action<Action<ServiceResult, T>> call)
    {
        var done = new TaskCompletionSource<(ServiceResult, T)>(TaskCreationOptions.RunContinuationsAsynchronously);
        call((r, v) => done.TrySetResult((r, v)));
        return done.Task.WaitAsync(Bound);
    }

    /// <summary>Polls until the condition holds; false when the bound ran out first.</summary>
    public static async Task<bool> Until(Func<bool> condition)
    {
        var end = DateTime.UtcNow + Bound;
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            await Task.Delay(20);
        }
        return condition();
    }
}
