using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.social;

/// <summary>
/// The single entry point for scores: the platform back end while the player is signed in, the
/// local one otherwise. On sign-in both are synchronised and anonymous scores move to the player.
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
                    if (remoteScore < localScore) remote.SetPlayerScore(playerId, leaderboardId, localScore);
                    else local.SetPlayerScore(playerId, leaderboardId, remoteScore);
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

    public void SetPlayerScore(string id, long value) => Current?.SetPlayerScore(_playerId, id, value);

    public void LoadPlayerScore(string leaderboardId, Action<long> callback) => LoadPlayerScore(_playerId, leaderboardId, callback);

    public void LoadPlayerScore(string playerId, string leaderboardId, Action<long> callback)
    {
        if (Current == null) callback?.Invoke(-1);
        else Current.LoadPlayerScore(playerId, leaderboardId, callback);
    }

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
