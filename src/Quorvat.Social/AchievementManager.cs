using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.social;

/// <summary>
/// Unlocks and increments achievements on the game service and opens its view. Unlocks go to the
/// platform back end without a sign-in step; they need a refresh that loaded the achievements first.
/// </summary>
public class AchievementManager : Component
{
    public static AchievementManager? Singleton;

    /// <summary>The achievement definitions of the scene; no operation reads them.</summary>
    public AchievementData[] SynchronizationData = Array.Empty<AchievementData>();

    /// <summary>Fired at the end of every refresh with its outcome.</summary>
    public EventAction<bool> OnRefresh = new();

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
            _remoteAchievements.Load(ok => OnRefresh.Fire(ok));
        });
    }

    /// <summary>Nothing to synchronise: the local back end keeps no achievements.</summary>
    public void SynchronizeLocalRemote() { }

    public void UnlockAchievement(string achievementId) => _remoteAchievements.UnlockAchievement(achievementId);

    public void IncAchievement(string achievementId, int steps) => _remoteAchievements.IncAchievement(achievementId, steps);

    /// <summary>Signs in and opens the platform's achievements view; nothing happens when the sign-in fails.</summary>
    public void ShowAchievementsUI() =>
        GameServiceConnectionWrapper.SignIn(signedIn =>
        {
            if (signedIn) _remoteAchievements.ShowAchievementsUI();
        });
}
