namespace Nerimo.Server;

/// <summary>A player as the admin commands list them; <c>CreatedAt</c> in Unix milliseconds.</summary>
public sealed record AdminPlayer(string Id, string Name, long CreatedAt, bool Hidden);
