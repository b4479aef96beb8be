using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.social;

/// <summary>
/// The single entry point for scores: the platform back end while the player is signed in, the
/// local one otherwise. On sign-in both are synchronised and anonymous scores move to the player.
/// The local record always holds the best the device knows: every score goes to it as well, and a
/// best read from the platform is mirrored into it, so a lost connection never shows a lower one.
/// Needs <see cref="LocalLeaderboards"/> and <see cref="PlatformLeaderboards"/> on the same object.
/// </summary>
public class LeaderboardManager : Component
{
    /// <summary>Stored-settings key of the last signed-in player.</summary>
    public const string PlayerIdKey = "PlayerId";

    /// <summary>A leaderboard entry of a player.</summary>
    public class PlayerDetails
    {
        public string? PlayerId;
        public string? Name;
        public long Score;
    }

    public static LeaderboardManager? Singleton { get; private set; }

    public LeaderboardData? LeaderboardData;

    /// <summary>Fired at the end of every refresh with its outcome.</summary>
    public EventAction<bool> OnRefresh = new();

    private BaseLeaderboards? _localLeaderboards;
    private BaseLeaderboards? _remoteLeaderboards;
    private string _playerId = LocalLeaderboards.AnonymousPlayerId;
#pragma warning disable IDE0052 // kept with the manager's named state; no friends' scores exist to call it with
    private Action<List<PlayerDetails>>? _nextPlayerScoreCallback;
#pragma warning restore IDE0052
    private ISignInClient? _subscribedClient;

    /// <summary>The player whose scores are read and written.</summary>
    public string PlayerId => _playerId;

    private BaseLeaderboards? Local => _localLeaderboards ??= GetComponent<LocalLeaderboards>();
    private BaseLeaderboards? Remote => _remoteLeaderboards ??= GetComponent<PlatformLeaderboards>();

    protected override void Awake()
    {
        Singleton = this;
        _localLeaderboards = GetComponent<LocalLeaderboards>();
        _remoteLeaderboards = GetComponent<PlatformLeaderboards>();
        if (_localLeaderboards == null) Log.Error("LeaderboardManager: no LocalLeaderboards on " + Name);
        if (_remoteLeaderboards == null) Log.Error("LeaderboardManager: no PlatformLeaderboards on " + Name);
        if (LeaderboardData == null) Log.Error("LeaderboardManager: LeaderboardData not set on " + Name);

        _playerId = StoredSettings.HasKey(PlayerIdKey) ? StoredSettings.GetString(PlayerIdKey) : LocalLeaderboards.AnonymousPlayerId;

        _subscribedClient = GameServiceConnectionWrapper.Client;
        if (_subscribedClient != null) _subscribedClient.OnPlayerUpdated += PlayerUpdated;
    }

    protected override void OnDestroy()
    {
        if (_subscribedClient != null) _subscribedClient.OnPlayerUpdated -= PlayerUpdated;
        _subscribedClient = null;
        if (Singleton == this) Singleton = null;
    }

    private void PlayerUpdated()
    {
        var client = GameServiceConnectionWrapper.Client;
        if (client == null || !client.IsSignedIn || client.PlayerId is not { } playerId) return;
        _playerId = playerId;
        StoredSettings.SetString(PlayerIdKey, _playerId);
        SynchronizeLocalRemote();
    }

    /// <summary>Loads the local back end and, when online and signed in, the platform one; fires <see cref="OnRefresh"/>.</summary>
    public void Refresh()
    {
        bool localOutcome = false;
        if (Local != null) Local.Load(ok => localOutcome = ok);
        if (!NativeServices.IsNetworkReachable || GameServiceConnectionWrapper.GameServiceLoginFailed)
        {
            OnRefresh.Fire(localOutcome);
            return;
        }
        GameServiceConnectionWrapper.SignIn(signedIn =>
        {
            if (!signedIn || Remote == null)
            {
                OnRefresh.Fire(localOutcome);
                return;
            }
            // A platform that took the sign-in and then failed may have ended the session: the local
            // records are what the scores come from again, so the refresh counts as theirs.
            Remote.Load(ok => OnRefresh.Fire(ok || (localOutcome && !GameServiceConnectionWrapper.IsSigendIn())));
        });
    }

    /// <summary>Makes neither back end keep a lower best score than the other, board by board.</summary>
    public void SynchronizeLocalRemote()
    {
        if (LeaderboardData?.Leaderboards == null || Local is not { } local || Remote is not { } remote) return;
        foreach (var definition in LeaderboardData.Leaderboards)
        {
            if (definition?.GoogleId is not { } leaderboardId) continue;
            var playerId = _playerId;
            local.LoadPlayerScore(playerId, leaderboardId, localScore =>
                remote.LoadPlayerScore(playerId, leaderboardId, remoteScore =>
                {
                    // Only a score a match made goes to the platform: no record, no submit (not even a 0).
                    if (remoteScore < localScore && HasLocalRecord(local, playerId, leaderboardId)) remote.SetPlayerScore(playerId, leaderboardId, localScore);
                    // -1 is no score at all; writing it would make a record of 0.
                    else if (remoteScore >= 0) local.SetPlayerScore(playerId, leaderboardId, remoteScore);
                }));
        }
    }

    /// <summary>Signs in, then loads the platform back end when signed in, else the local one.</summary>
    public void Load(Action<bool> callback)
    {
        GameServiceConnectionWrapper.SignIn(signedIn =>
        {
            var backEnd = signedIn ? Remote : Local;
            if (backEnd == null) callback?.Invoke(false);
            else backEnd.Load(callback);
        });
    }

    /// <summary>Keeps the receiver and signs in. There is no source of friends' scores, so it is never called.</summary>
    public void GetFriendsScores(Action<List<PlayerDetails>> callback)
    {
        _nextPlayerScoreCallback = callback;
        GameServiceConnectionWrapper.SignIn(_ => { });
    }

    /// <summary>The score goes to the local record always (it survives whatever the platform does), and to the platform when signed in.</summary>
    public void SetPlayerScore(string id, long value)
    {
        Local?.SetPlayerScore(_playerId, id, value);
        if (Current is { } current && current != Local) current.SetPlayerScore(_playerId, id, value);
    }

    public void LoadPlayerScore(string leaderboardId, Action<long> callback) => LoadPlayerScore(_playerId, leaderboardId, callback);

    /// <summary>The best known: the platform's (mirrored into the local record) or the local one, whichever is higher.</summary>
    public void LoadPlayerScore(string playerId, string leaderboardId, Action<long> callback)
    {
        var current = Current;
        if (current == null) { callback?.Invoke(-1); return; }
        var local = Local;
        if (current == local || local == null) { current.LoadPlayerScore(playerId, leaderboardId, callback); return; }
        current.LoadPlayerScore(playerId, leaderboardId, remoteScore =>
            local.LoadPlayerScore(playerId, leaderboardId, localScore =>
            {
                if (remoteScore > localScore) local.SetPlayerScore(playerId, leaderboardId, remoteScore);
                callback?.Invoke(Math.Max(remoteScore, localScore));
            }));
    }

    private static bool HasLocalRecord(BaseLeaderboards local, string playerId, string leaderboardId) =>
        local is LocalLeaderboards records && records.HasPlayerScore(playerId, leaderboardId);

    public void LoadTopScore(string leaderboardId, Action<long> callback)
    {
        if (Current == null) callback?.Invoke(-1);
        else Current.LoadTopScore(leaderboardId, callback);
    }

    /// <summary>Signs in and shows that leaderboard's platform view; nothing happens when the sign-in fails.</summary>
    public void ShowLeaderboardById(string id) =>
        GameServiceConnectionWrapper.SignIn(signedIn =>
        {
            if (signedIn) Remote?.ShowLeaderboardById(id);
        });

    /// <summary>Signs in and shows the platform view of all leaderboards.</summary>
    public void ShowLeaderboardsUI() =>
        GameServiceConnectionWrapper.SignIn(signedIn =>
        {
            if (signedIn) Remote?.ShowLeaderboardsUI();
        });

    /// <summary>The platform identifier of the leaderboard at <paramref name="index"/>; null (logged) when there is none.</summary>
    public string? GetLeaderboardId(int index)
    {
        var list = LeaderboardData?.Leaderboards;
        if (list == null || index < 0 || index >= list.Length || list[index] == null)
        {
            Log.Error("LeaderboardManager: no leaderboard at index " + index);
            return null;
        }
        return Application.Platform == RuntimePlatform.IPhonePlayer ? list[index].AppleId : list[index].GoogleId;
    }

    private BaseLeaderboards? Current => GameServiceConnectionWrapper.IsSigendIn() ? Remote : Local;
}
