/*
 * Checks signing in and out through the static GameServiceConnectionWrapper against a local
 * service whose outcomes are scripted. The script sets success, failure and delay per method name
 * and counts the calls, so the tests can tell an answer given by the wrapper alone from one that
 * went to the platform. Answers arrive through callbacks, mostly after some frames have run. The
 * wrapper's GameServiceLoginFailed flag is shared state that also decides whether the managers'
 * refreshes try to sign in.
 */
using com.quorvat.tools.social;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Social;

[Collection("Social")]
public class SignInTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ConcurrentSignInsShareOnePlatformSignInAndItsOutcome(bool succeeds)
    {
        using var bed = new SocialTestBed();
        if (!succeeds) bed.Service.Script.Fail(nameof(LocalGameService.SignIn), "service down");
        // Keeps the first sign-in pending while the other two are requested; with no overlap there
        // would be nothing to share.
        bed.Service.Script.DelayFrames = 2;
        var answers = new List<string>();
        for (int i = 1; i <= 3; i++)
        {
            // A for loop has one variable i for all its rounds, so the callbacks need a copy to
            // report their own number.
            int n = i;
            GameServiceConnectionWrapper.SignIn(ok => answers.Add(n + ":" + ok));
        }
        Assert.Empty(answers);
        bed.Host.RunFrames(5);

        Assert.Equal(1, bed.Service.Script.Calls(nameof(LocalGameService.SignIn)));
        // Callers are answered in the order they asked, all with the same outcome, such as 1:True,
        // 2:True, 3:True.
        Assert.Equal(new[] { "1:" + succeeds, "2:" + succeeds, "3:" + succeeds }, answers);
        Assert.Equal(!succeeds, GameServiceConnectionWrapper.GameServiceLoginFailed);
        Assert.Equal(succeeds, GameServiceConnectionWrapper.IsSigendIn());
        Assert.True(succeeds ? Log.Contains(LogLevel.Info, "Player is signed in") : Log.Contains(LogLevel.Warning, "Sing in failed: service down"));
    }

    /// <summary>
    /// Being offline says nothing about the account, so the flag must keep whichever value it had.
    /// Both values are tried, because one alone could not tell an untouched flag from one that is
    /// set or cleared.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OfflineAnswersFalseAtOnceAndLeavesTheFailureFlag(bool failedBefore)
    {
        using var bed = new SocialTestBed();
        bed.Network.IsReachable = false;
        GameServiceConnectionWrapper.GameServiceLoginFailed = failedBefore;
        var answers = new List<bool>();

        GameServiceConnectionWrapper.SignIn(answers.Add);
        GameServiceConnectionWrapper.SignOut(answers.Add);

        // No frame has run yet, so both answers came inside the calls themselves.
        Assert.Equal(new[] { false, false }, answers);
        Assert.Equal(failedBefore, GameServiceConnectionWrapper.GameServiceLoginFailed);
        bed.Host.RunFrames(3);
        Assert.Equal(0, bed.Service.Script.Calls(nameof(LocalGameService.SignIn)));
    }

    [Fact]
    public void SignOutWithNobodySignedInAnswersTrueWithoutThePlatform()
    {
        using var bed = new SocialTestBed();
        var answers = new List<bool>();
        GameServiceConnectionWrapper.SignOut(answers.Add);
        Assert.Equal(new[] { true }, answers);
        // True here means that nobody is signed in afterwards, which already held, so no platform
        // call is made.
        Assert.Equal(0, bed.Service.Script.Calls(nameof(LocalGameService.SignOut)));
    }

    [Theory]
    [InlineData(null, true, "Player is signed out")]
    [InlineData("locked", false, "Sing out failed: locked")]
    public void SignOutOfASignedInPlayerAnswersWithThePlatformOutcome(string? failure, bool expected, string logLine)
    {
        using var bed = new SocialTestBed();
        bed.SignIn();
        if (failure != null) bed.Service.Script.Fail(nameof(LocalGameService.SignOut), failure);
        var answers = new List<bool>();
        GameServiceConnectionWrapper.SignOut(answers.Add);
        Assert.Empty(answers);
        bed.Host.RunFrames(2);
        Assert.Equal(new[] { expected }, answers);
        // After a failed sign-out the player still counts as signed in.
        Assert.Equal(!expected, GameServiceConnectionWrapper.IsSigendIn());
        Assert.True(Log.Contains(expected ? LogLevel.Info : LogLevel.Warning, logLine));
        // The flag concerns signing in; a failed sign-out must not set it, or background refreshes
        // would stop.
        Assert.False(GameServiceConnectionWrapper.GameServiceLoginFailed);
    }

    /// <summary>
    /// The call count carries the proof. The first refresh tries one sign-in, which fails; the next
    /// two refreshes leave the count at 1 although the service would now accept; the explicit
    /// sign-in raises it to 2 and clears the flag.
    /// </summary>
    [Fact]
    public void FailedSignInStopsBackgroundRefreshesUntilAnExplicitSignInSucceeds()
    {
        using var bed = new SocialTestBed().WithScene();
        bed.Service.Script.Fail(nameof(LocalGameService.SignIn), "no account");
        bed.Leaderboards.Refresh();
        bed.Host.RunFrames(2);
        Assert.True(GameServiceConnectionWrapper.GameServiceLoginFailed);
        // The refresh event still reports true although the sign-in failed.
        Assert.Equal(new[] { true }, bed.LeaderboardRefreshes);

        bed.Service.Script.Succeed(nameof(LocalGameService.SignIn));
        bed.Leaderboards.Refresh();
        bed.Achievements.Refresh();
        bed.Host.RunFrames(2);
        Assert.Equal(new[] { true, true }, bed.LeaderboardRefreshes);
        Assert.Equal(new[] { true }, bed.AchievementRefreshes);
        Assert.Equal(1, bed.Service.Script.Calls(nameof(LocalGameService.SignIn)));

        bed.SignIn();
        Assert.False(GameServiceConnectionWrapper.GameServiceLoginFailed);
        Assert.Equal(2, bed.Service.Script.Calls(nameof(LocalGameService.SignIn)));
    }

    /// <summary>
    /// The second request arrives while the first is being answered. It must not join the finished
    /// sign-in, where its callback could be lost, but start its own, hence two platform calls.
    /// </summary>
    [Fact]
    public void ASignInStartedFromACallbackIsAnswered()
    {
        using var bed = new SocialTestBed();
        bed.Service.Script.Fail(nameof(LocalGameService.SignIn), "first fails");
        bool? second = null;
        GameServiceConnectionWrapper.SignIn(_ =>
        {
            bed.Service.Script.Succeed(nameof(LocalGameService.SignIn));
            GameServiceConnectionWrapper.SignIn(ok => second = ok);
        });
        bed.Host.RunFrames(3);
        // A null, meaning no answer at all, fails this check just as false does.
        Assert.True(second);
        Assert.Equal(2, bed.Service.Script.Calls(nameof(LocalGameService.SignIn)));
    }
}
