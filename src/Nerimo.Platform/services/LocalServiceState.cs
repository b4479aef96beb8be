namespace Nerimo.Platform;

/// <summary>What the local game service keeps in its file.</summary>
internal sealed class LocalServiceState
{
    public int Version = 1;
    public List<Player> Players = new();
    public List<Score> Scores = new();
    public List<Progress> Achievements = new();

    internal sealed class Player
    {
        public string? Id;
        public string? Name;
        public string? UserName;
    }

    /// <summary>A player's best score on a leaderboard.</summary>
    internal sealed class Score
    {
        public string? LeaderboardId;
        public string? PlayerId;
        public long Value;
    }

    internal sealed class Progress
    {
        public string? AchievementId;
        public string? PlayerId;
        public int CurrentSteps;
        public bool Unlocked;
    }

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
}
