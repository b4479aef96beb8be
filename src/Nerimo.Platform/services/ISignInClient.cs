namespace Nerimo.Platform;

/// <summary>The game service's sign-in: player state and the sign-in and sign-out requests.</summary>
public interface ISignInClient
{
    /// <summary>True while a player is signed in.</summary>
    bool IsSignedIn { get; }

    /// <summary>The signed-in player's identifier; null when nobody is signed in.</summary>
    string? PlayerId { get; }

    /// <summary>The signed-in player's display name; null when nobody is signed in.</summary>
    string? DisplayName { get; }

    /// <summary>Raised on the main thread when the player's sign-in state changes.</summary>
    event Action OnPlayerUpdated;

    /// <summary>Signs in; answers once, later, on the main thread.</summary>
    void SignIn(Action<ServiceResult> callback);

    /// <summary>Signs out; answers once, later, on the main thread.</summary>
    void SignOut(Action<ServiceResult> callback);
}
