/*
 * Guards the player routes by running ahead of their handlers. It checks the form of the
 * credentials, then the stored hash, then the player's rate limit, and the first failure ends the
 * request. On success it attaches the player to the request, where handlers fetch it with
 * AuthenticatedPlayer.Of.
 */
namespace Nerimo.Server;

/// <summary>
/// Authenticates a request by the headers <c>X-Player-Id</c> and <c>X-Player-Secret</c> against
/// the stored hash, then applies the per-player limit. The secret is never logged or kept.
/// </summary>
public sealed class PlayerAuthFilter : IEndpointFilter
{
    public const string IdHeader = "X-Player-Id";
    public const string SecretHeader = "X-Player-Secret";

    private readonly GameStore _store;
    private readonly PlayerRateLimiter _limits;
    private readonly ILogger<PlayerAuthFilter> _log;

    public PlayerAuthFilter(GameStore store, PlayerRateLimiter limits, ILogger<PlayerAuthFilter> log)
    {
        _store = store;
        _limits = limits;
        _log = log;
    }

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var id = http.Request.Headers[IdHeader].ToString();
        var secret = http.Request.Headers[SecretHeader].ToString();
        // A missing header reads as an empty string. Malformed credentials are turned away here,
        // before they cost a store query.
        if (!Identifiers.IsPlayerId(id) || Secrets.Hash(secret) == null)
        {
            _log.LogInformation("Refused a request without well-formed credentials from {Address}", http.Connection.RemoteIpAddress);
            return ApiErrors.Unauthorized();
        }
        var player = await _store.FindPlayerAsync(id, http.RequestAborted);
        // Unknown ids and wrong secrets get the same 401, so the answer does not reveal which ids
        // exist.
        if (player == null || !Secrets.Matches(secret, player.SecretHash))
        {
            _log.LogInformation("Refused wrong credentials for player {PlayerId} from {Address}", id, http.Connection.RemoteIpAddress);
            return ApiErrors.Unauthorized();
        }
        // Counted only after the secret matched, so requests with a wrong secret cannot use up a
        // player's allowance.
        if (!_limits.TryPlayer(id))
        {
            _log.LogInformation("Rate limit reached for player {PlayerId}", id);
            return ApiErrors.TooMany();
        }
        new AuthenticatedPlayer(player.Id, player.Name).Attach(http);
        return await next(context);
    }
}
