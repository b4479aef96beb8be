/*
 * Checks the records in which LocalLeaderboards keeps each player's best score in StoredSettings,
 * one JSON text per board and player, sealed with a salted hash. Scores go in through
 * SetPlayerScore or are written straight into the settings, and come back through Load or
 * JSONScore.Create. A record that does not match its hash or its key counts as zero. Loading for a
 * named player also takes in the anonymous score and removes its key.
 */
using com.quorvat.tools.social;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Social;

[Collection("Social")]
public class LocalLeaderboardTests
{
    private const string Board = SocialTestBed.BoardId;
    /// <summary>
    /// The key of a record is the board id, an underscore and the player id.
    /// </summary>
    private const string AnonymousKey = Board + "_anonymous";

    // printf '%s' 'anonymous_M0XvqZjxTW3xvboSRt_120qmvtrlaksobwdnze' | sha256sum
    // (player id, "_", board id, "_", score, then the salt of assets/Config/Social.json)
    private const string Hash120 = "62FB02C4BE47FE509F3D3EA5F9511C9B2D797D4758F25B442C831AA890CEEB75";

    /// <summary>
    /// The local back end calls back before LoadPlayerScore returns, so no frame is needed. The -99
    /// is a value that no test expects, so a callback that never ran would show.
    /// </summary>
    private static long Load(LocalLeaderboards local, string player)
    {
        long score = -99;
        local.LoadPlayerScore(player, Board, s => score = s);
        return score;
    }

    [Fact]
    public void RecordIsTheCompactJsonOfItsFieldsWithTheSaltedHash()
    {
        using var bed = new SocialTestBed().WithScene();
        var local = bed.Leaderboards.GetComponent<LocalLeaderboards>().Found();

        local.SetPlayerScore("anonymous", Board, 120);
        // The text is compared exactly, so field order, the absence of spaces and the upper-case
        // hash are part of the stored format.
        var expected = "{\"PlayerId\":\"anonymous\",\"LeaderboardId\":\"" + Board + "\",\"Score\":120,\"Hash\":\"" + Hash120 + "\"}";
        Assert.Equal(expected, StoredSettings.GetString(AnonymousKey));

        // A lower score keeps the stored one.
        local.SetPlayerScore("anonymous", Board, 50);
        Assert.Equal(expected, StoredSettings.GetString(AnonymousKey));
        Assert.Equal(120, Load(local, "anonymous"));
        // The salt must not turn up in the info log while scores are saved and loaded.
        Assert.False(Log.Contains(LogLevel.Info, "qmvtrlaksobwdnze"));
    }

    [Fact]
    public void StoredBestIsReadWhateverTheEnvironmentHolds()
    {
        using var bed = new SocialTestBed().WithScene();
        var local = bed.Leaderboards.GetComponent<LocalLeaderboards>()!;
        // The record is written directly with a hash worked out beforehand, so it reads as 120
        // only if the configured salt is used and the variable set below has no influence.
        StoredSettings.SetString(AnonymousKey,
            "{\"PlayerId\":\"anonymous\",\"LeaderboardId\":\"" + Board + "\",\"Score\":120,\"Hash\":\"" + Hash120 + "\"}");
        var before = Environment.GetEnvironmentVariable("NERIMO_SCORE_HASH_SALT");
        Environment.SetEnvironmentVariable("NERIMO_SCORE_HASH_SALT", "somethingelseabc");
        try
        {
            // Clearing the current settings makes the load fetch them again while the variable is
            // set; otherwise values read earlier could hide its effect.
            SocialSettings.Current = null!;
            Assert.Equal(120, Load(local, "anonymous"));
        }
        finally
        {
            // The variable is restored before the settings are cleared again, so later tests start
            // from neither changed value.
            Environment.SetEnvironmentVariable("NERIMO_SCORE_HASH_SALT", before);
            SocialSettings.Current = null!;
        }
    }

    /// <summary>
    /// In turn: a raised score with the old hash, the right hash in lower case, no hash, a score
    /// stored as a string, broken JSON and an empty text. The second case shows that the hash
    /// comparison is case-sensitive.
    /// </summary>
    public static TheoryData<string> TamperedRecords => new()
    {
        "{\"PlayerId\":\"anonymous\",\"LeaderboardId\":\"" + Board + "\",\"Score\":9999,\"Hash\":\"" + Hash120 + "\"}",
        "{\"PlayerId\":\"anonymous\",\"LeaderboardId\":\"" + Board + "\",\"Score\":120,\"Hash\":\"" + Hash120.ToLowerInvariant() + "\"}",
        "{\"PlayerId\":\"anonymous\",\"LeaderboardId\":\"" + Board + "\",\"Score\":120}",
        "{\"PlayerId\":\"anonymous\",\"LeaderboardId\":\"" + Board + "\",\"Score\":\"120\",\"Hash\":\"" + Hash120 + "\"}",
        "{not json",
        "",
    };

    [Theory]
    [MemberData(nameof(TamperedRecords))]
    public void TamperedRecordReadsAsZeroAndIsReplacedAtTheNextSave(string stored)
    {
        using var bed = new SocialTestBed().WithScene();
        var local = bed.Leaderboards.GetComponent<LocalLeaderboards>().Found();
        StoredSettings.SetString(AnonymousKey, stored);

        Assert.Equal(0, Load(local, "anonymous"));
        // The invalid record counts as 0, so even 7 is a new best and overwrites it, although the
        // stored text may claim 120 or 9999.
        local.SetPlayerScore("anonymous", Board, 7);
        var record = LocalLeaderboards.JSONScore.Create("anonymous", Board);
        Assert.Equal(7, record.Score);
        Assert.True(record.IsValid());
        Assert.Contains("\"Score\":7,", StoredSettings.GetString(AnonymousKey));
    }

    [Fact]
    public void ValidRecordCopiedUnderAnotherPlayersKeyDoesNotCount()
    {
        using var bed = new SocialTestBed().WithScene();
        var local = bed.Leaderboards.GetComponent<LocalLeaderboards>().Found();
        local.SetPlayerScore("anonymous", Board, 120);
        // The copied record is unchanged, but it names "anonymous" while its key names "someone".
        StoredSettings.SetString(Board + "_someone", StoredSettings.GetString(AnonymousKey));
        // Without this, loading for "someone" could take over the anonymous 120, and the copied
        // record would not be tested on its own.
        StoredSettings.DeleteKey(AnonymousKey);
        Assert.Equal(0, Load(local, "someone"));
    }

    [Theory]
    [InlineData(300, 200, 300)]
    [InlineData(100, 400, 400)]
    [InlineData(0, 50, 50)]
    public void NamedPlayerTakesOverTheAnonymousScoreAndTheAnonymousKeyGoes(long anonymous, long player, long expected)
    {
        using var bed = new SocialTestBed().WithScene();
        var local = bed.Leaderboards.GetComponent<LocalLeaderboards>().Found();
        local.SetPlayerScore("anonymous", Board, anonymous);
        local.SetPlayerScore("p1", Board, player);

        // The larger of the two scores is kept: 300 against 200 gives 300, and 100 against 400
        // gives 400. An anonymous 0 changes nothing, but its key must still be gone.
        Assert.Equal(expected, Load(local, "p1"));
        Assert.False(StoredSettings.HasKey(AnonymousKey));
        Assert.Equal(expected, LocalLeaderboards.JSONScore.Create("p1", Board).Score);
        Assert.True(StoredSettings.HasKey(Board + "_p1"));
    }

    [Fact]
    public void LocalTopScoreIsUnknown()
    {
        using var bed = new SocialTestBed().WithScene();
        long top = 0;
        bed.Leaderboards.LoadTopScore(Board, s => top = s);
        // Nobody is signed in, so the local back end answers at once, with -1 for a top score it
        // does not know.
        Assert.Equal(-1, top);
    }
}
