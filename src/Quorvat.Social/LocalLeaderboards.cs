using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Nerimo.Platform;

namespace com.quorvat.tools.social;

/// <summary>
/// Best scores per player and leaderboard in the stored settings, each record protected by a
/// salted SHA-256 hash so an edited score reads as 0. Answers at once; there is no global ranking.
/// </summary>
public class LocalLeaderboards : BaseLeaderboards
{
    /// <summary>The player id of scores made before anyone signed in.</summary>
    public const string AnonymousPlayerId = "anonymous";

    protected override void Start() => Load(_ => { });

    public override void Load(Action<bool> callback) => callback?.Invoke(true);

    public override void SetPlayerScore(string playerId, string leaderboardId, long newScore)
    {
        var record = JSONScore.Create(playerId, leaderboardId);
        record.SetHighscore(newScore);
        record.Save();
    }

    /// <summary>The player's best; for a named player the anonymous score is merged in and its key removed.</summary>
    public override void LoadPlayerScore(string playerId, string leaderboardId, Action<long> callback)
    {
        var record = JSONScore.Create(playerId, leaderboardId);
        // Saved only when there is something to merge: a record must come from a score, never from a read.
        if (playerId != AnonymousPlayerId && StoredSettings.HasKey(JSONScore.KeyOf(AnonymousPlayerId, leaderboardId)))
        {
            var anonymous = JSONScore.Create(AnonymousPlayerId, leaderboardId);
            record.SetHighscore(anonymous.Score);
            record.Save();
            anonymous.Delete();
        }
        callback?.Invoke(record.Score);
    }

    /// <summary>True when a valid record holds a score of the player (one a match made or the platform confirmed).</summary>
    public bool HasPlayerScore(string playerId, string leaderboardId) => JSONScore.TryLoad(playerId, leaderboardId, out _);

    public override void LoadTopScore(string leaderboardId, Action<long> callback) => callback?.Invoke(-1);

    public override void ShowLeaderboardById(string leaderboardId) { }

    public override void ShowLeaderboardsUI() { }

    /// <summary>
    /// A stored score record: compact JSON of the four fields in this order, under the key
    /// LeaderboardId + "_" + PlayerId.
    /// </summary>
    [Serializable]
    public class JSONScore
    {
        public string? PlayerId;
        public string? LeaderboardId;
        public long Score;
        public string? Hash;

        /// <summary>The stored record when it reads and its hash holds, otherwise a fresh one with score 0 (not yet saved).</summary>
        public static JSONScore Create(string playerId, string leaderboardId)
        {
            if (TryLoad(playerId, leaderboardId, out var stored)) return stored;
            var fresh = new JSONScore { PlayerId = playerId, LeaderboardId = leaderboardId, Score = 0 };
            fresh.Hash = fresh.ComputeHash();
            return fresh;
        }

        /// <summary>The stored record when it reads and its hash holds.</summary>
        public static bool TryLoad(string playerId, string leaderboardId, [NotNullWhen(true)] out JSONScore? stored)
        {
            var key = KeyOf(playerId, leaderboardId);
            stored = null;
            return StoredSettings.HasKey(key)
                   && JsonRecord.TryFromJson<JSONScore>(StoredSettings.GetString(key, ""), out stored, out _)
                   // A valid record copied under another player's key must not pass as theirs.
                   && stored != null && stored.PlayerId == playerId && stored.LeaderboardId == leaderboardId
                   && stored.IsValid();
        }

        public static string KeyOf(string? playerId, string? leaderboardId) => leaderboardId + "_" + playerId;

        /// <summary>Raises the score when <paramref name="newScore"/> is greater and rehashes; does not save.</summary>
        public void SetHighscore(long newScore)
        {
            if (newScore > Score) Score = newScore;
            Hash = ComputeHash();
        }

        public bool IsValid() => Hash != null && Hash == ComputeHash();

        public void Save() => StoredSettings.SetString(KeyOf(PlayerId, LeaderboardId), JsonRecord.ToJson(this));

        public void Delete() => StoredSettings.DeleteKey(KeyOf(PlayerId, LeaderboardId));

        /// <summary>SHA-256 of PlayerId_LeaderboardId_Score + salt (UTF-8), as 64 upper-case hex digits.</summary>
        public string ComputeHash()
        {
            var text = PlayerId + "_" + LeaderboardId + "_" + Score.ToString(CultureInfo.InvariantCulture) + SocialSettings.Current.ScoreHashSalt;
            return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
        }
    }
}
