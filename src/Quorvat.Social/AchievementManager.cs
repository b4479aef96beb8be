using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.social;

/// <summary>
/// Unlocks and increments achievements on the game service and opens its view. Unlocks go to the
/// platform back end without a sign-in step; they need a refresh that loaded the achievements first.
/// An unlock while nobody is signed in (or before that load) waits in the stored settings and is
/// sent after the next refresh that loads them.
/// </summary>
public class AchievementManager : Component
{
    public static AchievementManager? Singleton;

    /// <summary>The achievement definitions of the scene; no operation reads them.</summary>
    public AchievementData[] SynchronizationData = Array.Empty<AchievementData>();

    /// <summary>Fired at the end of every refresh with its outcome.</summary>
    public EventAction<bool> OnRefresh = new();

    /// <summary>Stored-settings key of the unlocks that wait for a sign-in, separated by <see cref="PendingSeparator"/>.</summary>
    public const string PendingUnlocksKey = "PendingAchievementUnlocks";
    private const char PendingSeparator = ' ';
    private const int MaxPending = 256;

    // Both back ends are made in Awake, before anything can call in.
    private BaseAchievements _localAchievements = null!;
    private BaseAchievements _remoteAchievements = null!;

    protected override void Awake()
    {
        Singleton = this;
        _localAchievements = new LocalAchievements();
        _remoteAchievements = new PlatformAchievements();
    }

    protected override void OnDestroy()
    {
        if (Singleton == this) Singleton = null;
    }

    /// <summary>Loads the local back end and, when online and signed in, the platform one; fires <see cref="OnRefresh"/>.</summary>
    public void Refresh()
    {
        bool localOutcome = false;
        _localAchievements.Load(ok => localOutcome = ok);
        if (!NativeServices.IsNetworkReachable || GameServiceConnectionWrapper.GameServiceLoginFailed)
        {
            OnRefresh.Fire(localOutcome);
            return;
        }
        GameServiceConnectionWrapper.SignIn(signedIn =>
        {
            if (!signedIn)
            {
                OnRefresh.Fire(localOutcome);
                return;
            }
            _remoteAchievements.Load(ok =>
            {
                if (ok) SendPending();
                OnRefresh.Fire(ok);
            });
        });
    }

    /// <summary>Nothing to synchronise: the local back end keeps no achievements.</summary>
    public void SynchronizeLocalRemote() { }

    public void UnlockAchievement(string achievementId)
    {
        if (!GameServiceConnectionWrapper.IsSigendIn() || !IsLoaded(achievementId)) Keep(achievementId);
        else _remoteAchievements.UnlockAchievement(achievementId);
    }

    /// <summary>The unlocks waiting for a sign-in, oldest first.</summary>
    public static List<string> PendingUnlocks()
    {
        var list = new List<string>();
        foreach (var id in StoredSettings.GetString(PendingUnlocksKey, "").Split(PendingSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (!list.Contains(id)) list.Add(id);
        return list;
    }

    private bool IsLoaded(string id)
    {
        if (_remoteAchievements is not PlatformAchievements platform) return true;
        foreach (var a in platform.CachedAchievements)
            if (a.Identifier == id) return true;
        // Loaded but unknown: the platform back end says so ("not found").
        return platform.CachedAchievements.Count > 0;
    }

    private static void Keep(string achievementId)
    {
        if (string.IsNullOrEmpty(achievementId) || achievementId.Contains(PendingSeparator)) return;
        var pending = PendingUnlocks();
        if (pending.Contains(achievementId) || pending.Count >= MaxPending) return;
        pending.Add(achievementId);
        StoredSettings.SetString(PendingUnlocksKey, string.Join(PendingSeparator, pending));
        Log.Info("AchievementManager: " + achievementId + " unlocked while not signed in; it is sent at the next sign-in");
    }

    private void SendPending()
    {
        if (!StoredSettings.HasKey(PendingUnlocksKey)) return;
        var pending = PendingUnlocks();
        // Handed over once: the client queues what does not get through.
        StoredSettings.DeleteKey(PendingUnlocksKey);
        foreach (var id in pending) _remoteAchievements.UnlockAchievement(id);
    }

    public void IncAchievement(string achievementId, int steps) => _remoteAchievements.IncAchievement(achievementId, steps);

    /// <summary>Signs in and opens the platform's achievements view; nothing happens when the sign-in fails.</summary>
    public void ShowAchievementsUI() =>
        GameServiceConnectionWrapper.SignIn(signedIn =>
        {
            if (signedIn) _remoteAchievements.ShowAchievementsUI();
        });
}
