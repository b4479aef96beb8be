/*
 * Carries a player's id and name, without the secret or its hash.
 */
namespace Nerimo.Server;

public sealed record PlayerView(string PlayerId, string Name);
