using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Nerimo.Platform;

/// <summary>What the local game service keeps in its file. Scores and achievement progress carry a salted hash.</summary>
internal sealed class LocalServiceState
{
    public int Version = 2;
    public List<Player> Players = new();
    public List<Score> Scores = new();
    public List<Progress> Achievements = new();

    internal sealed class Player
    {
        public string Id = "";
        public string Name = "";
        public string UserName = "";
    }

    /// <summary>A player's best score on a leaderboard.</summary>
    internal sealed class Score
    {
        public string LeaderboardId = "";
        public string PlayerId = "";
        public long Value;
        public string? Hash;

        public string ComputeHash(string salt) =>
            HashOf("score_" + PlayerId + "_" + LeaderboardId + "_" + Value.ToString(CultureInfo.InvariantCulture) + salt);
    }

    internal sealed class Progress
    {
        public string AchievementId = "";
        public string PlayerId = "";
        public int CurrentSteps;
        public bool Unlocked;
        public string? Hash;

        public string ComputeHash(string salt) =>
            HashOf("progress_" + PlayerId + "_" + AchievementId + "_" + CurrentSteps.ToString(CultureInfo.InvariantCulture) + "_" + (Unlocked ? "1" : "0") + salt);
    }

    private static string HashOf(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Fills lists a hand-edited file left out and drops entries without ids.</summary>
    public void Normalize()
    {
        Players ??= new();
        Scores ??= new();
        Achievements ??= new();
        Players.RemoveAll(p => p == null || string.IsNullOrEmpty(p.Id));
        Scores.RemoveAll(s => s == null || string.IsNullOrEmpty(s.LeaderboardId) || string.IsNullOrEmpty(s.PlayerId));
        Achievements.RemoveAll(a => a == null || string.IsNullOrEmpty(a.AchievementId) || string.IsNullOrEmpty(a.PlayerId));
    }

    /// <summary>The first version whose records carry a hash.</summary>
    public const int SealedVersion = 2;

    /// <summary>Drops scores and progress whose hash does not hold; returns how many.</summary>
    public int DropUnsigned(string salt) =>
        Scores.RemoveAll(s => s.Hash != s.ComputeHash(salt)) + Achievements.RemoveAll(a => a.Hash != a.ComputeHash(salt));

    /// <summary>
    /// A file from before records were sealed: its achievement progress is kept and sealed now (a player
    /// who updates must not lose it); its scores are dropped, since the settings' hashed best brings the
    /// best back at the next sign-in and an unsealed score could be anything. Returns the dropped scores.
    /// </summary>
    public int MigrateUnsealed(string salt)
    {
        int dropped = Scores.Count;
        Scores.Clear();
        foreach (var a in Achievements) a.Hash = a.ComputeHash(salt);
        Version = SealedVersion;
        return dropped;
    }

    /// <summary>Hashes every record before a write.</summary>
    public void Sign(string salt)
    {
        foreach (var s in Scores) s.Hash = s.ComputeHash(salt);
        foreach (var a in Achievements) a.Hash = a.ComputeHash(salt);
    }
}
