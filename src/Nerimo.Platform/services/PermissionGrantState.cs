namespace Nerimo.Platform;

/// <summary>The answer to one permission of a request.</summary>
public enum PermissionGrantState
{
    Granted,
    Denied,
}
