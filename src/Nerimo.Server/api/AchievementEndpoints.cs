/*
 * Serves the achievement routes, all behind PlayerAuthFilter, which must have attached the player
 * before a handler asks for it. The rules come from the loaded content and the player's progress
 * from the store; View merges the two into one answer. Unlock and Increment check the id through
 * Find, write to the store, then let Current read the progress back, so the reply shows what is
 * stored rather than what was asked.
 */
namespace Nerimo.Server;

/// <summary>Achievements: the player's state of every achievement, unlocking, adding steps.</summary>
public static class AchievementEndpoints
{
    public const int MaxSteps = 10_000;

    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/api/achievements").AddEndpointFilter<PlayerAuthFilter>();
        group.MapGet("", List);
        group.MapPost("/{id}/unlock", Unlock);
        group.MapPost("/{id}/increment", Increment);
    }

    private static async Task<IResult> List(HttpContext http, ServiceContent content, GameStore store)
    {
        // One query fetches all of the player's progress; achievements without a stored row still
        // appear, with zero steps.
        var progress = await store.ListProgressAsync(AuthenticatedPlayer.Of(http).Id, http.RequestAborted);
        return Results.Ok(content.Achievements.Select(a => View(a, progress.Find(p => p.AchievementId == a.Id))).ToList());
    }

    /// <summary>
    /// Returns null on success, and only then is the rule set; callers rely on this when they use
    /// rule without a null check.
    /// </summary>
    private static IResult? Find(ServiceContent content, string id, out AchievementRule? rule)
    {
        rule = null;
        if (!Identifiers.IsContentId(id)) return ApiErrors.BadRequest("invalid_achievement_id");
        rule = content.Achievement(id);
        return rule == null ? ApiErrors.NotFound("unknown_achievement") : null;
    }

    private static async Task<IResult> Unlock(string id, HttpContext http, ServiceContent content, GameStore store, TimeProvider clock)
    {
        if (Find(content, id, out var rule) is { } error) return error;
        var player = AuthenticatedPlayer.Of(http);
        await store.UnlockAsync(player.Id, rule!.Id, rule.TotalSteps, clock.GetUtcNow().ToUnixTimeMilliseconds(), http.RequestAborted);
        return await Current(store, player, rule, http.RequestAborted);
    }

    private static async Task<IResult> Increment(string id, HttpContext http, ServiceContent content, GameStore store, ServerSettings settings, TimeProvider clock)
    {
        if (Find(content, id, out var rule) is { } error) return error;
        var player = AuthenticatedPlayer.Of(http);
        var (body, bodyError) = await JsonBody.ReadAsync<StepsRequest>(http, settings.MaxBodyBytes);
        if (bodyError != null) return bodyError;
        // A missing value fails the pattern and is refused like one out of range: 1 and 10000
        // pass, 0 and 10001 give a 400.
        if (body!.Steps is not { } steps || steps < 1 || steps > MaxSteps) return ApiErrors.BadRequest("invalid_steps");
        if (!rule!.Incremental) return ApiErrors.Of(StatusCodes.Status409Conflict, "not_incremental");
        await store.IncrementAsync(player.Id, rule.Id, steps, rule.TotalSteps, clock.GetUtcNow().ToUnixTimeMilliseconds(), http.RequestAborted);
        return await Current(store, player, rule, http.RequestAborted);
    }

    private static async Task<IResult> Current(GameStore store, AuthenticatedPlayer player, AchievementRule rule, CancellationToken ct)
    {
        var progress = await store.ListProgressAsync(player.Id, ct);
        return Results.Ok(View(rule, progress.Find(p => p.AchievementId == rule.Id)));
    }

    private static AchievementView View(AchievementRule rule, StoredProgress? progress)
    {
        // The unlock time alone decides the state. With 10 total steps and 3 stored, a locked
        // achievement shows 3 and an unlocked one shows 10.
        bool unlocked = progress?.UnlockedAt != null;
        return new AchievementView(rule.Id, rule.Name, rule.Description, unlocked ? rule.TotalSteps : progress?.CurrentSteps ?? 0,
            rule.TotalSteps, rule.Incremental, unlocked,
            progress?.UnlockedAt is { } at ? DateTimeOffset.FromUnixTimeMilliseconds(at) : null);
    }
}
