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

    /// <summary>Keeps one best score per board and each unlock once, at most so many of each; returns how many were dropped.</summary>
    public int Bound(int maxBoards, int maxUnlocks)
    {
        int before = PendingScores.Count + PendingUnlocks.Count;
        var best = new List<PendingScore>();
        var byBoard = new Dictionary<string, PendingScore>(StringComparer.Ordinal);
        foreach (var p in PendingScores)
        {
            if (!byBoard.TryGetValue(p.LeaderboardId, out var same))
            {
                byBoard[p.LeaderboardId] = p;
                best.Add(p);
            }
            else if (p.Score > same.Score) same.Score = p.Score;
        }
        if (best.Count > maxBoards) best.RemoveRange(maxBoards, best.Count - maxBoards);
        PendingScores = best;
        var unlocks = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in PendingUnlocks)
            if (unlocks.Count < maxUnlocks && seen.Add(id)) unlocks.Add(id);
        PendingUnlocks = unlocks;
        return before - PendingScores.Count - PendingUnlocks.Count;
    }
}
