/*
 * Serves leaderboard requests by joining the boards of ServiceContent with the scores of
 * GameStore. Handlers that take a board id resolve it through FindBoard first and return its error
 * at once, so the store is asked only about known boards. The list and the top are mapped outside
 * the group that carries PlayerAuthFilter; the routes inside it act for the player that filter
 * attached. Stored rows are turned into answers by Entry.
 */
namespace Nerimo.Server;

/// <summary>Leaderboards: the list, a board's top, the player's own row and the rows around it, submitting a score.</summary>
public static class LeaderboardEndpoints
{
    public const int MaxTop = 100;
    public const int MaxSpan = 25;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/api/leaderboards", (ServiceContent content) => Results.Ok(content.Boards));
        app.MapGet("/api/leaderboards/{id}/top", Top);
        // Handlers that call AuthenticatedPlayer.Of belong in this group, because that call throws
        // when no filter has attached a player.
        var own = app.MapGroup("/api/leaderboards/{id}").AddEndpointFilter<PlayerAuthFilter>();
        own.MapGet("/me", Me);
        own.MapGet("/around", Around);
        own.MapPost("/scores", Submit);
    }

    /// <summary>
    /// Null means success and a non-null board, which is why callers may write board! once they
    /// have checked the result. A malformed id gives 400, a well-formed but unknown one 404.
    /// </summary>
    private static IResult? FindBoard(ServiceContent content, string id, out BoardView? board)
    {
        board = null;
        if (!Identifiers.IsContentId(id)) return ApiErrors.BadRequest("invalid_leaderboard_id");
        board = content.Board(id);
        return board == null ? ApiErrors.NotFound("unknown_leaderboard") : null;
    }

    private static async Task<IResult> Top(string id, int? count, ServiceContent content, GameStore store, CancellationToken ct)
    {
        if (FindBoard(content, id, out var board) is { } error) return error;
        int n = count ?? 10;
        // Out-of-range counts are refused, not clamped: 0 and 101 give 400, while a missing count
        // means 10.
        if (n < 1 || n > MaxTop) return ApiErrors.BadRequest("invalid_count");
        var rows = await store.ListScoresAsync(board!.Id, 0, n, ct);
        return Results.Ok(new ScoreList(board.Id, rows.ConvertAll(Entry)));
    }

    private static async Task<IResult> Me(string id, HttpContext http, ServiceContent content, GameStore store)
    {
        if (FindBoard(content, id, out var board) is { } error) return error;
        var row = await store.FindScoreAsync(board!.Id, AuthenticatedPlayer.Of(http).Id, http.RequestAborted);
        // Having no score yet is a normal 200 with a null entry, not a 404.
        return Results.Ok(new OwnScore(board.Id, row == null ? null : Entry(row)));
    }

    private static async Task<IResult> Around(string id, int? span, HttpContext http, ServiceContent content, GameStore store)
    {
        if (FindBoard(content, id, out var board) is { } error) return error;
        int s = span ?? 5;
        // Unlike count, a span of 0 is accepted.
        if (s < 0 || s > MaxSpan) return ApiErrors.BadRequest("invalid_span");
        var rows = await store.AroundAsync(board!.Id, AuthenticatedPlayer.Of(http).Id, s, http.RequestAborted);
        return Results.Ok(new ScoreList(board.Id, rows.ConvertAll(Entry)));
    }

    private static async Task<IResult> Submit(string id, HttpContext http, ServiceContent content, GameStore store, ServerSettings settings,
        TimeProvider clock, ILogger<GameStore> log)
    {
        if (FindBoard(content, id, out var board) is { } error) return error;
        var player = AuthenticatedPlayer.Of(http);
        var (body, bodyError) = await JsonBody.ReadAsync<ScoreRequest>(http, settings.MaxBodyBytes);
        if (bodyError != null) return bodyError;
        // Tells a missing score from a score of 0, which goes on to the range check.
        if (body!.Score is not { } score) return ApiErrors.BadRequest("score_missing");
        // Both bounds are inclusive: on a board of 0..1000, 1000 is accepted and 1001 gets 422
        // before anything is stored.
        if (score < board!.MinScore || score > board.MaxScore)
        {
            log.LogWarning("Refused score {Score} of player {PlayerId} on {Leaderboard}: outside {Min}..{Max}", score, player.Id, board.Id, board.MinScore, board.MaxScore);
            return ApiErrors.Of(StatusCodes.Status422UnprocessableEntity, "score_out_of_range");
        }
        bool improved = await store.SubmitScoreAsync(board.Id, player.Id, score, clock.GetUtcNow().ToUnixTimeMilliseconds(), http.RequestAborted);
        // Read back after the write, since the answer needs the rank and, when the score did not
        // improve, the best that still stands.
        var best = await store.FindScoreAsync(board.Id, player.Id, http.RequestAborted);
        log.LogDebug("Player {PlayerId} submitted {Score} to {Leaderboard}; improved: {Improved}", player.Id, score, board.Id, improved);
        return Results.Ok(new SubmitResult(improved, Entry(best!)));
    }

    /// <summary>
    /// AchievedAt is in Unix milliseconds, the unit Submit writes; change both together.
    /// </summary>
    public static ScoreEntry Entry(StoredScore s) =>
        new(s.Rank, s.PlayerId, s.Name, s.Score, DateTimeOffset.FromUnixTimeMilliseconds(s.AchievedAt));
}
