namespace Nerimo.Platform;

/// <summary>One permission of a request and whether it was granted.</summary>
public readonly record struct PermissionResponse(string Permission, PermissionGrantState GrantState);
