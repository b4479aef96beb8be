namespace Nerimo.Server;

/// <summary>The player a request was authenticated as; set by <see cref="PlayerAuthFilter"/>.</summary>
public sealed record AuthenticatedPlayer(string Id, string Name)
{
    private static readonly object Key = new();

    public static AuthenticatedPlayer Of(HttpContext context) =>
        context.Items[Key] as AuthenticatedPlayer ?? throw new InvalidOperationException("endpoint without the player filter");

    internal void Attach(HttpContext context) => context.Items[Key] = this;
}
