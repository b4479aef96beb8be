/*
 * Tests how a best score travels between the device's own record and the platform service. The
 * device keeps one LocalLeaderboards.JSONScore per player id and board in StoredSettings, under
 * "anonymous" until the first sign-in. Signing in moves that record to the player and brings both
 * sides to the higher score, while later reads and submits keep the device's record up to date.
 * Results come through callbacks, so the tests run host frames between an action and its check.
 * Restart tests save StoredSettings, dispose the bed and open another on the same directory.
 */
using com.quorvat.tools.social;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Social;

[Collection("Social")]
public class LeaderboardManagerTests
{
    private const string Board = SocialTestBed.BoardId;

    [Fact]
    public void PlayerIdIsAnonymousUntilASignInAndSurvivesARestart()
    {
        var dir = TestBed.NewTempDir("nerimo-social-");
        try
        {
            string? signedInId;
            using (var bed = new SocialTestBed(dir).WithScene())
            {
                Assert.Equal("anonymous", bed.Leaderboards.PlayerId);
                bed.SignIn();
                signedInId = bed.Service.PlayerId;
                Assert.StartsWith("local-", signedInId);
                Assert.Equal(signedInId, bed.Leaderboards.PlayerId);
                Assert.Equal(signedInId, StoredSettings.GetString(LeaderboardManager.PlayerIdKey));
                bed.SignIn();
                // Neither a second sign-in nor a sign-out may change the id. Falling back to
                // "anonymous" here would cut the player off from the scores stored under the id.
                GameServiceConnectionWrapper.SignOut(_ => { });
                bed.Host.RunFrames(2);
                Assert.Equal(signedInId, bed.Leaderboards.PlayerId);
                // Puts the id on disk. The next bed does not sign in, so the settings are its only
                // source for it.
                StoredSettings.Save();
            }
            using (var bed = new SocialTestBed(dir).WithScene())
                Assert.Equal(signedInId, bed.Leaderboards.PlayerId);
        }
        finally { TestBed.DeleteDir(dir); }
    }

    // local: the anonymous score before sign-in; platform: the player's score on the service
    // (null: none, which the platform back end reports as -1); failLoad: the platform's load fails.
    [Theory]
    [InlineData(300L, null, false, 300L, 300L)]
    [InlineData(300L, 500L, false, 500L, 500L)]
    [InlineData(300L, 100L, false, 300L, 300L)]
    [InlineData(300L, 500L, true, 300L, 500L)]
    public void SignInSynchronisesBothWays(long local, long? platform, bool failLoad, long expectedLocal, long expectedPlatform)
    {
        // The higher score wins on both sides: 300 against 500 leaves 500 in both places, and 300
        // against 100 leaves 300 in both. If the platform's load fails, the device cannot learn of
        // the 500 and keeps 300, and that 300 must not replace the 500 on the service.
        using var bed = new SocialTestBed();
        if (platform.HasValue)
        {
            // The score reaches the service before the manager exists, so nothing synchronises yet.
            bed.Service.SignIn(_ => { });
            bed.Host.RunFrame();
            bed.Service.SubmitScore(Board, platform.Value, 0, _ => { });
            bed.Host.RunFrame();
            bed.Service.SignOut(_ => { });
            bed.Host.RunFrame();
        }
        // Written straight into the settings before the scene exists, as if the device had been
        // played on without a sign-in.
        var anonymous = LocalLeaderboards.JSONScore.Create("anonymous", Board);
        anonymous.SetHighscore(local);
        anonymous.Save();
        bed.WithScene();
        // Scripted after the set-up and before the sign-in, so that it hits the load made by the
        // synchronisation.
        if (failLoad) bed.Service.Script.Fail(nameof(LocalGameService.LoadPlayerScore), "timeout");

        bed.SignIn();
        // Several frames, because the sign-in, the platform's load and a possible submit follow
        // one another.
        bed.Host.RunFrames(4);

        var player = bed.Leaderboards.PlayerId;
        Assert.Equal(expectedLocal, LocalLeaderboards.JSONScore.Create(player, Board).Score);
        // The anonymous record must be moved, not copied: its key, the board id followed by
        // "_anonymous", is gone once the player has the score.
        Assert.False(StoredSettings.HasKey(Board + "_anonymous"));
        // Lifts the scripted failure before the service is asked for its score.
        bed.Service.Script.Succeed(nameof(LocalGameService.LoadPlayerScore));
        Assert.Equal(expectedPlatform, bed.ServiceScore());
        if (failLoad) Assert.True(Log.Contains(LogLevel.Warning, "Failed to load player score: timeout"));
    }

    [Fact]
    public void ScoresGoToThePlatformWhileSignedInAndToTheLocalRecordAlways()
    {
        using var bed = new SocialTestBed().WithScene();
        bed.SignIn();
        // Lets the synchronisation started by the sign-in finish first, so that it cannot mix with
        // the score set below.
        bed.Host.RunFrames(4);
        var player = bed.Leaderboards.PlayerId;
        bed.Leaderboards.SetPlayerScore(Board, 700);
        bed.Host.RunFrames(2);
        Assert.Equal(700, bed.ServiceScore());
        Assert.True(Log.Contains(LogLevel.Info, "Score submitted successfully"));
        // The device's record holds it at once: a platform lost later cannot take it.
        Assert.Equal(700, LocalLeaderboards.JSONScore.Create(player, Board).Score);

        long top = 0, own = 0;
        bed.Leaderboards.LoadTopScore(Board, s => top = s);
        bed.Leaderboards.LoadPlayerScore(Board, s => own = s);
        bed.Host.RunFrames(2);
        Assert.Equal((700, 700), (top, own));

        // With 700 on both sides there is nothing to exchange, and another synchronisation must
        // leave the record as it is.
        bed.Leaderboards.SynchronizeLocalRemote();
        bed.Host.RunFrames(2);
        Assert.Equal(700, LocalLeaderboards.JSONScore.Create(player, Board).Score);
    }

    [Fact]
    public void RefreshOfflineUsesTheLocalBackEndOnly()
    {
        using var bed = new SocialTestBed().WithScene();
        bed.Network.IsReachable = false;
        bed.Leaderboards.Refresh();
        bed.Achievements.Refresh();
        // Checked before any frame runs: offline, both refreshes have to report success before
        // they return.
        Assert.Equal(new[] { true }, bed.LeaderboardRefreshes);
        Assert.Equal(new[] { true }, bed.AchievementRefreshes);
        // Gives a delayed sign-in the chance to happen, so that the zero below means none was
        // started.
        bed.Host.RunFrames(2);
        Assert.Equal(0, bed.Service.Script.Calls(nameof(LocalGameService.SignIn)));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("metadata gone", false)]
    public void RefreshOnlineLoadsThePlatformMetadata(string? failure, bool expected)
    {
        using var bed = new SocialTestBed().WithScene();
        if (failure != null) bed.Service.Script.Fail(nameof(LocalGameService.LoadLeaderboardMetadata), failure);
        bed.Leaderboards.Refresh();
        bed.Host.RunFrames(3);
        // One Refresh gives one event, whose value tells whether the metadata arrived.
        Assert.Equal(new[] { expected }, bed.LeaderboardRefreshes);
        if (expected)
        {
            Assert.True(Log.Contains(LogLevel.Debug, "leaderboard.Identifier: " + Board));
            Assert.True(Log.Contains(LogLevel.Debug, "leaderboard.Title: Bestenliste"));
        }
        else Assert.True(Log.Contains(LogLevel.Warning, "Failed to load leaderboards metadata metadata gone"));
    }

    [Fact]
    public void LeaderboardViewOpensAfterSignInAndLogsItsClosing()
    {
        using var bed = new SocialTestBed().WithScene();
        // No sign-in comes first; opening the leaderboard has to bring it about, so the view
        // appears some frames later.
        bed.Leaderboards.ShowLeaderboardById(bed.Leaderboards.GetLeaderboardId(0).Found());
        bed.Host.RunFrames(3);
        Assert.NotNull(bed.Views.OpenLeaderboards);
        Assert.Equal("Bestenliste", bed.Views.OpenLeaderboards[0].Title);
        bed.Views.Close();
        // The closing is reported through the host, so frames must run before the log line can be
        // expected.
        bed.Host.RunFrames(2);
        Assert.True(Log.Contains(LogLevel.Info, "User closed Leaderboards native view"));

        // An index outside the list gives null and an error in the log, not an exception.
        Assert.Null(bed.Leaderboards.GetLeaderboardId(3));
        Assert.True(Log.Contains(LogLevel.Error, "LeaderboardManager: no leaderboard at index 3"));
    }

    // made: what the device played before its first sign-in (null: nothing, so no record at all).
    [Theory]
    [InlineData(null, -1L)]
    [InlineData(0L, 0L)]
    [InlineData(120L, 120L)]
    public void OnlyAScoreAMatchMadeReachesThePlatform(long? made, long onPlatform)
    {
        // A score of 0 is a real result and differs from having none. With 0 made, one submit goes
        // out and the service holds 0; with null, nothing is submitted and the service answers -1.
        using var bed = new SocialTestBed().WithScene();
        // Not signed in yet, so the score goes to the anonymous record and reaches the player at
        // the sign-in.
        if (made.HasValue) bed.Leaderboards.SetPlayerScore(Board, made.Value);
        // Reads before the sign-in make no record.
        bed.Leaderboards.LoadPlayerScore(Board, _ => { });
        bed.SignIn();
        bed.Host.RunFrames(4);
        // A second synchronisation must not send the score again: the submit count below stays at
        // 1.
        bed.Leaderboards.SynchronizeLocalRemote();
        bed.Host.RunFrames(4);

        Assert.Equal(onPlatform, bed.ServiceScore());
        Assert.Equal(made.HasValue ? 1 : 0, bed.Service.Script.Calls(nameof(LocalGameService.SubmitScore)));
        Assert.Equal(made.HasValue, StoredSettings.HasKey(LocalLeaderboards.JSONScore.KeyOf(bed.Leaderboards.PlayerId, Board)));
    }

    [Fact]
    public void TheLocalRecordHoldsTheBestKnownWhenThePlatformIsGone()
    {
        using var bed = new SocialTestBed().WithScene();
        bed.SignIn();
        bed.Host.RunFrames(4);
        var player = bed.Leaderboards.PlayerId;
        // A best made on another device, known only to the platform.
        bed.Service.SubmitScore(Board, 705, 0, _ => { });
        bed.Host.RunFrames(2);
        long read = 0;
        // Reading through the manager also raises the device's record to the platform's 705. The
        // steps below depend on that copy once the platform no longer answers.
        bed.Leaderboards.LoadPlayerScore(Board, s => read = s);
        bed.Host.RunFrames(2);
        Assert.Equal(705, read);
        Assert.Equal(705, LocalLeaderboards.JSONScore.Create(player, Board).Score);

        // Signed in, but the platform's read fails: the best known, not "no score".
        bed.Service.Script.Fail(nameof(LocalGameService.LoadPlayerScore), "timeout");
        bed.Leaderboards.LoadPlayerScore(Board, s => read = s);
        bed.Host.RunFrames(2);
        Assert.Equal(705, read);

        // Gone: a lower score is no record, and the best stays.
        GameServiceConnectionWrapper.SignOut(_ => { });
        bed.Host.RunFrames(2);
        // 643 is below the 705 on the device, so the record must refuse it even though no platform
        // is there to compare with.
        bed.Leaderboards.SetPlayerScore(Board, 643);
        bed.Leaderboards.LoadPlayerScore(Board, s => read = s);
        bed.Host.RunFrames(2);
        Assert.Equal(705, read);
    }

    [Fact]
    public void ABestMadeWhileTheServiceFileCannotBeWrittenSurvivesTheRestart()
    {
        var dir = TestBed.NewTempDir("nerimo-social-");
        try
        {
            // The local game service cannot read its file, so it saves nothing this run.
            Directory.CreateDirectory(Path.Combine(dir, LocalGameService.FileName));
            using (var bed = new SocialTestBed(dir).WithScene())
            {
                Assert.True(bed.Service.IsReadOnly);
                bed.SignIn();
                bed.Host.RunFrames(4);
                bed.Leaderboards.SetPlayerScore(Board, 166);
                // The second score is the higher one, so the device's record must move from 166 to
                // 187.
                bed.Leaderboards.SetPlayerScore(Board, 187);
                bed.Host.RunFrames(2);
                // The service writes nothing in this run, which leaves the settings as the place
                // where 187 survives.
                StoredSettings.Save();
            }
            using (var bed = new SocialTestBed(dir).WithScene())
            {
                // As the game does: the id kept in the settings comes back for a player the service lost.
                bed.Service.RememberedPlayerId = StoredSettings.GetString(LeaderboardManager.PlayerIdKey, "");
                // The remembered id has to be set before this call, because the player is created
                // during sign-in. The device's record is keyed by player id, so under a new id the
                // 187 would not be found.
                bed.SignIn();
                bed.Host.RunFrames(4);
                long best = 0;
                bed.Leaderboards.LoadPlayerScore(Board, s => best = s);
                bed.Host.RunFrames(2);
                Assert.Equal(187, best);
                Assert.Equal(187, LocalLeaderboards.JSONScore.Create(bed.Leaderboards.PlayerId, Board).Score);
            }
        }
        finally { TestBed.DeleteDir(dir); }
    }
}
