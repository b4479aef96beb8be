using Nerimo.Platform;

namespace com.quorvat.tools.social;

/// <summary>
/// Signs the player in to and out of the game service. Concurrent sign-ins share one platform
/// sign-in; a failed one is remembered so background refreshes stop prompting; offline answers
/// come at once.
/// </summary>
public static class GameServiceConnectionWrapper
{
    private static readonly List<Action<bool>> _callbacks = new();
    private static ISignInClient? _client;

    /// <summary>The last platform sign-in ended in failure.</summary>
    public static bool GameServiceLoginFailed;

    /// <summary>
    /// The player signed out and has not signed in since; when false and nobody is signed in, the
    /// connection is what is missing.
    /// </summary>
    public static bool SignedOutByPlayer { get; private set; }

    /// <summary>The sign-in client, taken from the native services on first use and kept until the host replaces it.</summary>
    public static ISignInClient? Client
    {
        get
        {
            var current = NativeServices.SignIn;
            if (_client == null || (current != null && current != _client)) _client = current;
            return _client;
        }
    }

    /// <summary>True when the platform reports the player as signed in; asks each time.</summary>
    public static bool IsSigendIn() => Client?.IsSignedIn ?? false;

    /// <summary>Signs in; <paramref name="callback"/> gets true when the player is signed in afterwards.</summary>
    public static void SignIn(Action<bool> callback)
    {
        if (!NativeServices.IsNetworkReachable)
        {
            Call(callback, false);
            return;
        }
        if (IsSigendIn())
        {
            Call(callback, true);
            return;
        }
        _callbacks.Add(callback);
        if (_callbacks.Count > 1) return;

        var client = Client;
        if (client == null)
        {
            Log.Warning("GameServiceConnectionWrapper: no sign-in client");
            Answer(false);
            return;
        }
        client.SignIn(result =>
        {
            if (result.Success)
            {
                Log.Info("Player is signed in");
                GameServiceLoginFailed = false;
                SignedOutByPlayer = false;
            }
            else
            {
                Log.Warning("Sing in failed: " + result.ErrorMessage);
                GameServiceLoginFailed = true;
                // The player wanted in: what is missing now is the connection.
                SignedOutByPlayer = false;
            }
            Answer(result.Success);
        });
    }

    /// <summary>Signs out; <paramref name="callback"/> gets true when nobody is signed in afterwards.</summary>
    public static void SignOut(Action<bool> callback)
    {
        if (!NativeServices.IsNetworkReachable)
        {
            Call(callback, false);
            return;
        }
        var client = Client;
        if (client == null || !client.IsSignedIn)
        {
            Call(callback, true);
            return;
        }
        client.SignOut(result =>
        {
            if (result.Success)
            {
                Log.Info("Player is signed out");
                SignedOutByPlayer = true;
            }
            else Log.Warning("Sing out failed: " + result.ErrorMessage);
            Call(callback, result.Success);
        });
    }

    private static void Answer(bool success)
    {
        // The list is emptied before the callbacks run, so a callback that signs in again starts
        // a new sign-in instead of joining this finished one and never hearing back.
        var waiting = _callbacks.ToArray();
        _callbacks.Clear();
        foreach (var callback in waiting) Call(callback, success);
    }

    private static void Call(Action<bool> callback, bool value)
    {
        if (callback == null) return;
        try { callback(value); }
        catch (Exception e) { Log.Error("GameServiceConnectionWrapper: sign-in callback failed: " + e); }
    }

    /// <summary>Forgets waiting sign-ins, the failure flag and the client (a fresh start for tests).</summary>
    internal static void Reset()
    {
        _callbacks.Clear();
        _client = null;
        GameServiceLoginFailed = false;
        SignedOutByPlayer = false;
    }
}
