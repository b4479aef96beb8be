namespace Nerimo.Platform;

/// <summary>
/// What the online game service client keeps in the data folder: this device's player id and
/// secret, and what the service has not confirmed yet (the best unsent score per board, unlocks).
/// </summary>
internal sealed class OnlineServiceState
{
    public int Version = 1;
    public string? PlayerId;
    public string? Secret;
    public List<PendingScore> PendingScores = new();
    public List<string> PendingUnlocks = new();

    internal sealed class PendingScore
    {
        public string LeaderboardId = "";
        public long Score;
    }

    public void Normalize()
    {
        PendingScores ??= new();
        PendingUnlocks ??= new();
        PendingScores.RemoveAll(p => p == null || string.IsNullOrEmpty(p.LeaderboardId));
        PendingUnlocks.RemoveAll(string.IsNullOrEmpty);
    }
}
