namespace Nerimo.Server;

/// <summary>First contact of a device: the id and secret it made, and the name its player chose.</summary>
public sealed record RegisterRequest(string? PlayerId, string? Secret, string? Name);
