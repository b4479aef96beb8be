namespace Nerimo.Platform;

/// <summary>Runtime permissions: check one, or request several (one answer with one response per permission).</summary>
public interface IPermissionService
{
    bool IsGranted(string permission);

    /// <summary>Asks the player; answers once, later, on the main thread, with one response per permission in order.</summary>
    void Request(IReadOnlyList<string> permissions, Action<IReadOnlyList<PermissionResponse>> callback);
}
