/*
 * Sets up the engine, the native services and a local game service for the social tests. The
 * constructor installs the services; WithScene then adds the components, so the managers stay null
 * until it is called, and tests of the connection wrapper alone can do without it. SignIn and
 * ServiceScore turn callback answers into plain results by running frames until the answer is
 * there. NativeServices and SocialSettings are static, so two beds must not be in use at once, and
 * Dispose resets the services.
 */
using com.quorvat.tools.social;
using Nerimo.Platform;

namespace Nerimo.Tests.Social;

/// <summary>
/// A headless engine with fresh native services, an in-memory (or folder-backed) local game
/// service knowing the game's content, and the social components on one object.
/// </summary>
internal sealed class SocialTestBed : IDisposable
{
    public const string BoardId = "M0XvqZjxTW3xvboSRt";
    public const string QuizAchievementId = "5Mh3dAwVtRMflhbmua";
    public const string StepsAchievementId = "stepsAchievement01";

    public HeadlessHost Host { get; }
    public LocalGameService Service { get; }
    public HeadlessDialogPresenter Dialogs { get; } = new();
    public HeadlessPermissionService Permissions { get; } = new();
    public HeadlessShareService Share { get; } = new();
    public HeadlessNetwork Network { get; } = new();
    public HeadlessServiceViews Views { get; } = new();
    public LeaderboardManager Leaderboards { get; private set; } = null!;
    public AchievementManager Achievements { get; private set; } = null!;
    public List<bool> LeaderboardRefreshes { get; } = new();
    public List<bool> AchievementRefreshes { get; } = new();

    public SocialTestBed(string? dataDir = null, string userName = "tester")
    {
        Host = TestBed.Host(dataDir: dataDir);
        TestBed.ResetServices();
        // Drops static settings left by an earlier test.
        SocialSettings.Current = null!;
        Service = new LocalGameService(dataDir, userName) { Views = Views };
        LocalServiceContent.DefineDefault(Service);
        Service.DefineAchievement(StepsAchievementId, "Schritte", "Zum Testen", 5);
        // Installed after ResetServices, so that the reset cannot undo these assignments.
        NativeServices.UseGameService(Service);
        NativeServices.Dialogs = Dialogs;
        NativeServices.Permissions = Permissions;
        NativeServices.Share = Share;
        NativeServices.Network = Network;
    }

    /// <summary>Builds the object with the leaderboard back ends, both managers and the sharing host.</summary>
    public SocialTestBed WithScene()
    {
        Host.Engine.LoadScene(() =>
        {
            // The two back ends go on the object before the manager that works with them, and the
            // manager gets its board data inside the same load callback, before the first frame
            // runs.
            var o = new SceneObject("GameServices");
            o.AddComponent<LocalLeaderboards>();
            o.AddComponent<PlatformLeaderboards>();
            Leaderboards = o.AddComponent<LeaderboardManager>();
            Leaderboards.LeaderboardData = Resources.Load<LeaderboardData>(LocalServiceContent.LeaderboardDataPath).Found();
            Achievements = o.AddComponent<AchievementManager>();
            o.AddComponent<SocialWrapper>();
        });
        // Subscribed before the first frame, so a refresh fired during it would be recorded as
        // well.
        Leaderboards.OnRefresh.Add(LeaderboardRefreshes.Add);
        Achievements.OnRefresh.Add(AchievementRefreshes.Add);
        Host.RunFrame();
        return this;
    }

    /// <summary>
    /// Signs in through the wrapper and runs frames until the answer comes. It throws both on a
    /// refusal and when no answer arrives within the limit, so a test does not go on signed out.
    /// </summary>
    public void SignIn()
    {
        bool? answer = null;
        GameServiceConnectionWrapper.SignIn(ok => answer = ok);
        Host.RunUntil(() => answer.HasValue, 20);
        if (answer != true) throw new InvalidOperationException("sign-in failed");
    }

    /// <summary>The local game service's own view of a board: the signed-in player's best, or -1.</summary>
    public long ServiceScore()
    {
        long? value = null;
        // Keeps the failures apart: -1 for a board without a score of this player, -2 for a failed
        // request, and -3 below when no answer came.
        Service.LoadPlayerScore(BoardId, LeaderboardTimeSpan.AllTime, LeaderboardCollection.Public, (r, s) => value = r.Success ? s?.Value ?? -1 : -2);
        Host.RunUntil(() => value.HasValue, 20);
        return value ?? -3;
    }

    public void Dispose()
    {
        TestBed.ResetServices();
        Host.Dispose();
    }
}
