/*
 * Forwards achievement requests to the native achievements client and reports the outcome through
 * callbacks or the log. A successful Load replaces the cached list, and UnlockAchievement and
 * IncAchievement look their id up there before they call the client, so Load has to succeed first.
 * A failed Load leaves the previous list in place, and ids found in it still resolve. Init and
 * Save throw NotImplementedException.
 */
using Nerimo.Platform;

namespace com.quorvat.tools.social;

/// <summary>
/// Achievements on the platform's game service. Identifiers are resolved against the list loaded
/// last, so nothing can be unlocked before a successful load; earlier requests are dropped.
/// </summary>
public class PlatformAchievements : BaseAchievements
{
    private const string NoClient = "no achievements client";
    private List<AchievementInfo> _cachedAchievements = new();
    private IAchievementsClient? _client;

    /// <summary>The achievements as last loaded.</summary>
    public IReadOnlyList<AchievementInfo> CachedAchievements => _cachedAchievements;

    /// <summary>
    /// Swaps in a different client when the native services offer one, but a null from them does
    /// not clear the client already held. The result is null only while no client has been seen.
    /// </summary>
    private IAchievementsClient? Client
    {
        get
        {
            var current = NativeServices.Achievements;
            if (_client == null || (current != null && current != _client)) _client = current;
            return _client;
        }
    }

    public override void Init(int steps) => throw new NotImplementedException("PlatformAchievements.Init is not implemented");

    public override void Save(Action<bool> callback) => throw new NotImplementedException("PlatformAchievements.Save is not implemented");

    public override void Load(Action<bool> callback)
    {
        if (Client == null)
        {
            Log.Warning("Failed:  " + NoClient);
            callback?.Invoke(false);
            return;
        }
        Client.LoadAchievements((result, achievements) =>
        {
            if (!result.Success)
            {
                Log.Warning("Failed:  " + result.ErrorMessage);
                callback?.Invoke(false);
                return;
            }
            // The entries are copied, so the cache does not share the list the client passed in. A
            // success with a null list empties the cache, after which no id resolves until a later
            // load brings entries.
            _cachedAchievements = achievements == null ? new List<AchievementInfo>() : new List<AchievementInfo>(achievements);
            foreach (var achievement in _cachedAchievements)
            {
                Log.Debug("achievement.Identifier: " + achievement.Identifier);
                Log.Debug("achievement.CurrentSteps: " + achievement.CurrentSteps);
                Log.Debug("achievement.TotalSteps: " + achievement.TotalSteps);
                Log.Debug("achievement.Type: " + achievement.Type);
                Log.Debug("achievement.State: " + achievement.State);
            }
            callback?.Invoke(true);
        });
    }

    /// <summary>
    /// The caller gets no result, since failures are only logged. The cached entry is not changed
    /// here either.
    /// </summary>
    public override void UnlockAchievement(string id)
    {
        var achievement = Find(id);
        if (achievement == null)
        {
            Log.Warning("UnlockAchievement not found: " + id);
            return;
        }
        // Found by this id, so it is the achievement's identifier.
        Client?.UnlockAchievement(id, result =>
        {
            if (!result.Success) Log.Error("UnlockAchievement failed: " + result.ErrorMessage);
        });
    }

    public override void IncAchievement(string id, int steps)
    {
        var achievement = Find(id);
        if (achievement == null)
        {
            Log.Warning("IncAchievement not found: " + id);
            return;
        }
        // Checked after the lookup, so an unknown id is logged even with 0 steps, while a known id
        // with 0 or -3 steps returns silently without reaching the client.
        if (steps <= 0) return;
        Client?.IncrementAchievement(id, steps, result =>
        {
            if (!result.Success) Log.Error("IncAchievement failed: " + result.ErrorMessage);
        });
    }

    public override void ShowAchievementsUI()
    {
        if (Client == null)
        {
            Log.Warning("Failed to start Achievements native view: " + NoClient);
            return;
        }
        Client.ShowAchievements(result =>
        {
            if (!result.Success) Log.Warning("Failed to start Achievements native view: " + result.ErrorMessage);
        });
    }

    /// <summary>
    /// Compares identifiers exactly, case included, and returns the first match. The list starts
    /// empty, so the result is null before the first successful load.
    /// </summary>
    private AchievementInfo? Find(string id)
    {
        foreach (var achievement in _cachedAchievements)
            if (achievement.Identifier == id) return achievement;
        return null;
    }
}
