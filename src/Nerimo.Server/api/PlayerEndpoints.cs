namespace Nerimo.Server;

/// <summary>Players: first contact (create with the device's id and secret), who am I, rename.</summary>
public static class PlayerEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/api/players", Register);
        var me = app.MapGroup("/api/players/me").AddEndpointFilter<PlayerAuthFilter>();
        me.MapGet("", (HttpContext http) =>
        {
            var p = AuthenticatedPlayer.Of(http);
            return Results.Ok(new PlayerView(p.Id, p.Name));
        });
        me.MapPut("/name", Rename);
    }

    /// <summary>
    /// Creates the player, or confirms an existing one when the same id comes with its secret
    /// again (a retry after a lost answer creates nobody twice). An id taken by another secret is refused.
    /// </summary>
    private static async Task<IResult> Register(HttpContext http, GameStore store, ServerSettings settings, PlayerRateLimiter limits,
        NameFilter filter, TimeProvider clock, ILogger<GameStore> log)
    {
        var (body, error) = await JsonBody.ReadAsync<RegisterRequest>(http, settings.MaxBodyBytes);
        if (error != null) return error;
        if (!Identifiers.IsPlayerId(body!.PlayerId)) return ApiErrors.BadRequest("invalid_player_id");
        var hash = Secrets.Hash(body.Secret);
        if (hash == null) return ApiErrors.BadRequest("invalid_secret");
        var name = DisplayNames.Validate(body.Name, out var nameError);
        if (name == null) return ApiErrors.BadRequest(nameError!);

        var existing = await store.FindPlayerAsync(body.PlayerId!, http.RequestAborted);
        if (existing != null)
        {
            if (!Secrets.Matches(body.Secret, existing.SecretHash)) return ApiErrors.Of(StatusCodes.Status409Conflict, "player_exists");
            return Results.Ok(new PlayerView(existing.Id, existing.Name));
        }
        if (filter.Refuses(name)) return ApiErrors.BadRequest(NameFilter.RefusedCode);
        // An IPv6 client counts by its /64: it can take a fresh address inside it for every registration.
        var address = ClientAddress.Key(http.Connection.RemoteIpAddress);
        if (!limits.TryRegistration(address))
        {
            log.LogInformation("Registration limit reached for {Address}", address);
            return ApiErrors.TooMany();
        }
        if (!await store.CreatePlayerAsync(body.PlayerId!, name, hash, clock.GetUtcNow().ToUnixTimeMilliseconds(), http.RequestAborted))
        {
            // Another request created the id in between; answer as for an existing player.
            var raced = await store.FindPlayerAsync(body.PlayerId!, http.RequestAborted);
            if (raced == null || !Secrets.Matches(body.Secret, raced.SecretHash)) return ApiErrors.Of(StatusCodes.Status409Conflict, "player_exists");
            return Results.Ok(new PlayerView(raced.Id, raced.Name));
        }
        log.LogInformation("New player {PlayerId} from {Address}", body.PlayerId, address);
        return Results.Created("/api/players/me", new PlayerView(body.PlayerId!, name));
    }

    private static async Task<IResult> Rename(HttpContext http, GameStore store, ServerSettings settings, NameFilter filter)
    {
        var player = AuthenticatedPlayer.Of(http);
        var (body, error) = await JsonBody.ReadAsync<RenameRequest>(http, settings.MaxBodyBytes);
        if (error != null) return error;
        var name = DisplayNames.Validate(body!.Name, out var nameError);
        if (name == null) return ApiErrors.BadRequest(nameError!);
        if (filter.Refuses(name)) return ApiErrors.BadRequest(NameFilter.RefusedCode);
        await store.RenamePlayerAsync(player.Id, name, http.RequestAborted);
        return Results.Ok(new PlayerView(player.Id, name));
    }
}
