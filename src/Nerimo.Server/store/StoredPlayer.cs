/*
 * Carries a player's id, name and secret hash, compared by value.
 */
namespace Nerimo.Server;

public sealed record StoredPlayer(string Id, string Name, string SecretHash);
