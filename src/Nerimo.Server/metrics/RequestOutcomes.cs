using System.Data.Common;

namespace Nerimo.Server;

/// <summary>
/// Counts what requests came to from their route and final status, outside the endpoints: registrations,
/// scores accepted or refused (by reason), rate-limit refusals; and, nearer the endpoints, store errors.
/// </summary>
public sealed class RequestOutcomes
{
    private const string ScoresRoute = "/api/leaderboards/{id}/scores";
    private const string PlayersRoute = "/api/players";

    private readonly ServiceMetrics _metrics;

    public RequestOutcomes(ServiceMetrics metrics) => _metrics = metrics;

    /// <summary>The outer step: sees the status after the error handler has answered.</summary>
    public async Task CountAsync(HttpContext http, RequestDelegate next)
    {
        await next(http);
        var route = Route(http);
        int status = http.Response.StatusCode;
        if (status == StatusCodes.Status429TooManyRequests) _metrics.RateLimited.WithLabels(route).Inc();
        if (!HttpMethods.IsPost(http.Request.Method)) return;
        if (route == PlayersRoute && status == StatusCodes.Status201Created) _metrics.Registrations.Inc();
        else if (route == ScoresRoute)
        {
            if (status == StatusCodes.Status200OK) _metrics.Scores.WithLabels("accepted", "in_range").Inc();
            else _metrics.Scores.WithLabels("refused", Reason(status)).Inc();
        }
    }

    /// <summary>The inner step: sees a store's exception before it becomes an answer.</summary>
    public async Task CountStoreErrorsAsync(HttpContext http, RequestDelegate next)
    {
        try
        {
            await next(http);
        }
        catch (Exception e) when (IsStoreError(e))
        {
            _metrics.StoreErrors.WithLabels(e.GetType().Name).Inc();
            throw;
        }
    }

    public static bool IsStoreError(Exception e) =>
        e is DbException || e is StoreUnavailableException || (e is TimeoutException && e.Source == "Npgsql");

    private static string Route(HttpContext http) =>
        (http.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "unmatched";

    private static string Reason(int status) => status switch
    {
        StatusCodes.Status400BadRequest => "bad_request",
        StatusCodes.Status401Unauthorized => "unauthorized",
        StatusCodes.Status404NotFound => "unknown_leaderboard",
        StatusCodes.Status413PayloadTooLarge => "body_too_large",
        StatusCodes.Status415UnsupportedMediaType => "json_expected",
        StatusCodes.Status422UnprocessableEntity => "score_out_of_range",
        StatusCodes.Status429TooManyRequests => "rate_limited",
        StatusCodes.Status503ServiceUnavailable => "store_unavailable",
        _ => "status_" + status,
    };
}
