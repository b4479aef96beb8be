/*
 * Wraps the rest of the request pipeline and turns a store fault that StoreFaults recognises into
 * a JSON error answer. It sees only exceptions that come up through the next delegate, so it has
 * to run outside whatever calls the store. Other exceptions pass through unchanged.
 */
namespace Nerimo.Server;

/// <summary>
/// Answers a request that met a passing store fault with 503 and Retry-After, so the client keeps
/// what it sent and tries again. One log line per burst, not one per request.
/// </summary>
public sealed class StoreUnavailableAnswer
{
    public const int RetryAfterSeconds = 2;
    private static readonly long QuietTicks = TimeSpan.FromSeconds(10).Ticks;

    private readonly ILogger<StoreUnavailableAnswer> _log;
    private readonly TimeProvider _clock;
    private long _lastLogged = long.MinValue;
    private int _since;

    public StoreUnavailableAnswer(ILogger<StoreUnavailableAnswer> log, TimeProvider clock)
    {
        _log = log;
        _clock = clock;
    }

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        // The filter also lets the exception through once the response has started, as its status
        // can no longer change, or when the client has gone.
        try
        {
            await next(context);
        }
        catch (Exception e) when (StoreFaults.IsUnavailable(e) && !context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
        {
            Report(e);
            // Drops any status, headers and buffered body set before the fault; Retry-After must
            // therefore be set after this call.
            context.Response.Clear();
            context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await ApiErrors.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "store_busy");
        }
    }

    private void Report(Exception e)
    {
        long now = _clock.GetUtcNow().UtcTicks;
        long last = Interlocked.Read(ref _lastLogged);
        int missed = Interlocked.Increment(ref _since) - 1;
        if (now - last < QuietTicks || Interlocked.CompareExchange(ref _lastLogged, now, last) != last) return;
        Interlocked.Exchange(ref _since, 0);
        _log.LogWarning("Store busy, answering 503 (Retry-After {Seconds} s): {Reason}{More}", RetryAfterSeconds, e.Message,
            missed > 0 ? " (" + missed + " more since the last line)" : "");
    }
}
