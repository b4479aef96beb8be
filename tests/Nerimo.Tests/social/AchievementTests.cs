/*
 * Tests achievement unlocks, step increments, refreshes and the achievements view against a
 * scripted local game service. A test acts through bed.Achievements, runs some host frames so that
 * callbacks can arrive, then checks the log, the refresh results and the service's call counts. An
 * unlock that cannot be sent yet waits in AchievementManager.PendingUnlocks until a successful
 * Refresh delivers it. The log, the pending list and StoredSettings are static, so the class
 * belongs to the Social collection, whose tests xUnit runs one after another.
 */
using com.quorvat.tools.social;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Social;

[Collection("Social")]
public class AchievementTests
{
    private const string Quiz = SocialTestBed.QuizAchievementId;
    private const string Steps = SocialTestBed.StepsAchievementId;

    /// <summary>
    /// Asks the service itself rather than the manager, so the result shows what really arrived
    /// there. The list stays null until the callback runs, and the assert turns a load that gave no
    /// list into a test failure. Null means the list came but holds no such id.
    /// </summary>
    private static AchievementInfo? ServiceView(SocialTestBed bed, string id)
    {
        IReadOnlyList<AchievementInfo>? list = null;
        bed.Service.LoadAchievements((_, l) => list = l);
        bed.Host.RunUntil(() => list != null, 10);
        Assert.NotNull(list);
        foreach (var a in list) if (a.Identifier == id) return a;
        return null;
    }

    [Fact]
    public void AnUnlockBeforeALoadWaitsForItAndAfterALoadReachesTheService()
    {
        using var bed = new SocialTestBed().WithScene();
        bed.SignIn();
        bed.Achievements.UnlockAchievement(Quiz);
        bed.Achievements.IncAchievement(Steps, 2);
        bed.Host.RunFrames(2);
        Assert.False(Log.Contains(LogLevel.Warning, "UnlockAchievement not found: " + Quiz));
        Assert.Equal(new[] { Quiz }, AchievementManager.PendingUnlocks());
        // Steps are not kept: sent twice they would count twice.
        Assert.True(Log.Contains(LogLevel.Warning, "IncAchievement not found: " + Steps));
        // The player is signed in, yet neither request goes out, because no achievement list has
        // been loaded.
        Assert.Equal(0, bed.Service.Script.Calls(nameof(LocalGameService.UnlockAchievement)));
        Assert.Equal(0, bed.Service.Script.Calls(nameof(LocalGameService.IncrementAchievement)));

        bed.Achievements.Refresh();
        bed.Host.RunFrames(2);
        Assert.Equal(new[] { true }, bed.AchievementRefreshes);
        Assert.Equal(1, bed.Service.Script.Calls(nameof(LocalGameService.UnlockAchievement)));
        Assert.Empty(AchievementManager.PendingUnlocks());
        // The loaded list's details are for debugging; a start does not print them.
        Assert.True(Log.Contains(LogLevel.Debug, "achievement.Identifier: " + Quiz));
        Assert.True(Log.Contains(LogLevel.Debug, "achievement.TotalSteps: 5"));
        // The id is left out of the text so that a line for any achievement at Info level would
        // fail the test.
        Assert.False(Log.Contains(LogLevel.Info, "achievement.Identifier: "));
        Assert.True(Log.Contains(LogLevel.Debug, "achievement.Type: Incremental"));
        Assert.True(Log.Contains(LogLevel.Debug, "achievement.State: Revealed"));

        bed.Achievements.UnlockAchievement(Quiz);
        // Amounts of zero and below must stop before the service, so these three increments make
        // one call. The final count of 2, not 4, also shows that the increment tried before the
        // load was dropped.
        bed.Achievements.IncAchievement(Steps, 0);
        bed.Achievements.IncAchievement(Steps, -3);
        bed.Achievements.IncAchievement(Steps, 2);
        bed.Host.RunFrames(2);
        Assert.Equal(1, bed.Service.Script.Calls(nameof(LocalGameService.IncrementAchievement)));
        Assert.Equal(AchievementState.Unlocked, ServiceView(bed, Quiz).Found().State);
        Assert.Equal(2, ServiceView(bed, Steps).Found().CurrentSteps);
    }

    [Fact]
    public void PlatformFailuresAreLogged()
    {
        using var bed = new SocialTestBed().WithScene();
        bed.Service.Script.Fail(nameof(LocalGameService.LoadAchievements), "no list");
        bed.Achievements.Refresh();
        bed.Host.RunFrames(3);
        // A failed load still raises the refresh event, with false, so listeners are not left
        // waiting.
        Assert.Equal(new[] { false }, bed.AchievementRefreshes);
        Assert.True(Log.Contains(LogLevel.Warning, "Failed:  no list"));

        // The list has to load before the unlock. Without it the unlock would be kept as pending
        // and would not reach the call scripted to reject it.
        bed.Service.Script.Succeed(nameof(LocalGameService.LoadAchievements));
        bed.Achievements.Refresh();
        bed.Host.RunFrames(2);
        bed.Service.Script.Fail(nameof(LocalGameService.UnlockAchievement), "rejected");
        bed.Achievements.UnlockAchievement(Quiz);
        bed.Host.RunFrames(2);
        Assert.True(Log.Contains(LogLevel.Error, "UnlockAchievement failed: rejected"));
    }

    [Fact]
    public void AchievementViewOpensOnlyWhenSignedIn()
    {
        using var bed = new SocialTestBed().WithScene();
        bed.Service.Script.Fail(nameof(LocalGameService.SignIn), "nope");
        // There is no bed.SignIn here: showing the view starts the sign-in itself, so the scripted
        // SignIn result decides whether it opens. The second call shows that an earlier refusal
        // does not block a new try.
        bed.Achievements.ShowAchievementsUI();
        bed.Host.RunFrames(3);
        Assert.False(bed.Views.IsOpen);

        bed.Service.Script.Succeed(nameof(LocalGameService.SignIn));
        bed.Achievements.ShowAchievementsUI();
        bed.Host.RunFrames(3);
        // Depends on the number and order of the achievements, so adding or moving one means
        // changing these two lines.
        Assert.Equal(7, bed.Views.OpenAchievements.Found().Count);
        Assert.Equal("Meereskenner", bed.Views.OpenAchievements.Found()[0].Name);
    }

    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 4, 9)]
    public void LocalStepsAreOnlyWrittenWhenTheKeyExists(bool keyExists, int stored, int expected)
    {
        // With no key, Load gives 0 and Init(9) writes nothing, so the key stays absent. With 4
        // stored, Load gives 4 and Init(9) replaces it with 9.
        using var bed = new SocialTestBed();
        if (keyExists) StoredSettings.SetInt(LocalAchievements.CurrentStepsKey, stored);
        var local = new LocalAchievements();
        local.Load(_ => { });
        // No host frame has run, so Load must have set the steps before it returned.
        Assert.Equal(stored, local.CurrentSteps);
        local.Init(9);
        Assert.Equal(keyExists, StoredSettings.HasKey(LocalAchievements.CurrentStepsKey));
        Assert.Equal(expected, StoredSettings.GetInt(LocalAchievements.CurrentStepsKey));

        local.UnlockAchievement("x");
        Assert.True(Log.Contains(LogLevel.Info, "Local set achievement is not implemented yet id -> x"));
    }

    [Fact]
    public void AnUnlockWhileOfflineIsKeptOverARestartAndSentAtTheNextSignIn()
    {
        var dir = TestBed.NewTempDir("nerimo-social-");
        try
        {
            // The first bed is disposed before the second opens the same directory, which stands
            // for a restart of the game.
            using (var bed = new SocialTestBed(dir).WithScene())
            {
                bed.Network.IsReachable = false;
                bed.Achievements.Refresh();
                bed.Achievements.UnlockAchievement(Quiz);
                // A repeated unlock must be kept once and logged once.
                bed.Achievements.UnlockAchievement(Quiz);
                bed.Host.RunFrames(2);
                Assert.False(Log.Contains(LogLevel.Warning, "UnlockAchievement not found"));
                Assert.Equal(1, Log.Count(LogLevel.Info, Quiz + " unlocked while not signed in"));
                // Writes the pending unlock to disk; the second bed can only learn of it from
                // there.
                StoredSettings.Save();
            }
            using (var bed = new SocialTestBed(dir).WithScene())
            {
                Assert.Equal(new[] { Quiz }, AchievementManager.PendingUnlocks());
                // Refresh alone has to sign in, load the list and send the kept unlock, hence the
                // larger number of frames.
                bed.Achievements.Refresh();
                bed.Host.RunFrames(4);
                Assert.Equal(AchievementState.Unlocked, ServiceView(bed, Quiz).Found().State);
                Assert.Empty(AchievementManager.PendingUnlocks());
            }
        }
        finally { TestBed.DeleteDir(dir); }
    }
}
