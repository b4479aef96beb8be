/*
 * Passes score requests to the native leaderboards client and turns its results into callbacks or
 * log lines. LeaderboardManager uses it as the back end while the player is signed in. Score reads
 * answer -1 when there is no client, the request fails or no entry exists, and the manager's
 * comparisons rely on that value. No scores or metadata are kept here, so the other methods do not
 * need Load to have run.
 */
using Nerimo.Platform;

namespace com.quorvat.tools.social;

/// <summary>Leaderboards on the platform's game service; the platform always means the signed-in player.</summary>
public class PlatformLeaderboards : BaseLeaderboards
{
    private const int TopScoreCount = 10;
    private const string NoClient = "no leaderboards client";
    private ILeaderboardsClient? _client;

    /// <summary>
    /// Asks the native services on each access, so a replaced client is picked up by the next call,
    /// while a null from them keeps the one already held.
    /// </summary>
    private ILeaderboardsClient? Client
    {
        get
        {
            var current = NativeServices.Leaderboards;
            if (_client == null || (current != null && current != _client)) _client = current;
            return _client;
        }
    }

    public override void Load(Action<bool> callback)
    {
        if (Client == null)
        {
            Log.Warning("Failed to load leaderboards metadata " + NoClient);
            callback?.Invoke(false);
            return;
        }
        Client.LoadLeaderboardMetadata((result, leaderboards) =>
        {
            if (!result.Success)
            {
                Log.Warning("Failed to load leaderboards metadata " + result.ErrorMessage);
                callback?.Invoke(false);
                return;
            }
            // The metadata is only logged. A successful result with a null list still counts as a
            // successful load.
            if (leaderboards != null)
            {
                foreach (var leaderboard in leaderboards)
                {
                    Log.Debug("leaderboard.Identifier: " + leaderboard.Identifier);
                    Log.Debug("leaderboard.Title: " + leaderboard.Title);
                }
            }
            callback?.Invoke(true);
        });
    }

    /// <summary>
    /// The player id is not passed on. A failed submit is only logged and not retried here;
    /// LeaderboardManager writes the score to the local record first, so its later synchronisation
    /// can submit it again.
    /// </summary>
    public override void SetPlayerScore(string playerId, string leaderboardId, long value)
    {
        if (Client == null)
        {
            Log.Warning("Failed to submit score: " + NoClient);
            return;
        }
        Client.SubmitScore(leaderboardId, value, 0, result =>
        {
            if (result.Success) Log.Info("Score submitted successfully");
            else Log.Warning("Failed to submit score: " + result.ErrorMessage);
        });
    }

    /// <summary>
    /// Keeps a real 0 apart from no score, which is -1. With a local best of 120 and no platform
    /// entry, the manager's read gives max(-1, 120) = 120, and its synchronisation submits the 120
    /// because -1 is lower. A failed request gives the same -1, so callers cannot tell the two
    /// apart.
    /// </summary>
    public override void LoadPlayerScore(string playerId, string leaderboardId, Action<long> callback)
    {
        if (Client == null)
        {
            Log.Warning("Failed to load player score: " + NoClient);
            callback?.Invoke(-1);
            return;
        }
        Client.LoadPlayerScore(leaderboardId, LeaderboardTimeSpan.AllTime, LeaderboardCollection.Public, (result, score) =>
        {
            if (!result.Success)
            {
                Log.Warning("Failed to load player score: " + result.ErrorMessage);
                callback?.Invoke(-1);
                return;
            }
            // A player without an entry has no score to report.
            callback?.Invoke(score?.Value ?? -1);
        });
    }

    public override void LoadTopScore(string leaderboardId, Action<long> callback)
    {
        if (Client == null)
        {
            Log.Warning("Failed to load player score: " + NoClient);
            callback?.Invoke(-1);
            return;
        }
        Client.LoadTopScores(leaderboardId, LeaderboardTimeSpan.AllTime, LeaderboardCollection.Public, TopScoreCount, (result, scores) =>
        {
            if (!result.Success)
            {
                Log.Warning("Failed to load player score: " + result.ErrorMessage);
                callback?.Invoke(-1);
                return;
            }
            // Takes the first entry's value, so the answer relies on the client listing the best
            // score first. With 900, 750 and 300 the callback gets 900; a null or empty list gives
            // -1.
            callback?.Invoke(scores != null && scores.Count > 0 ? scores[0].Value : -1);
        });
    }

    /// <summary>
    /// Does not sign in by itself; LeaderboardManager does that before calling. The outcome goes to
    /// the log only.
    /// </summary>
    public override void ShowLeaderboardById(string leaderboardId)
    {
        if (Client == null)
        {
            Log.Warning("Failed to start Leaderboards native view: " + NoClient);
            return;
        }
        Client.ShowLeaderboard(leaderboardId, result =>
        {
            if (result.Success) Log.Info("User closed Leaderboards native view");
            else Log.Warning("Failed to start Leaderboards native view: " + result.ErrorMessage);
        });
    }

    public override void ShowLeaderboardsUI()
    {
        if (Client == null)
        {
            Log.Warning("Failed to start Leaderboards native view: " + NoClient);
            return;
        }
        Client.ShowAllLeaderboards(result =>
        {
            if (!result.Success) Log.Warning("Failed to start Leaderboards native view: " + result.ErrorMessage);
        });
    }
}
