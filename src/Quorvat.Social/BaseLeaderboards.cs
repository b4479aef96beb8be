using Nerimo.Platform;

namespace com.quorvat.tools.social;

/// <summary>A back end of the leaderboards. A score callback gets -1 when no score could be obtained.</summary>
public abstract class BaseLeaderboards : Component
{
    public virtual void Load(Action<bool> callback) => callback?.Invoke(false);

    public virtual void SetPlayerScore(string playerId, string leaderboardId, long value) { }

    public virtual void LoadPlayerScore(string playerId, string leaderboardId, Action<long> callback) => callback?.Invoke(-1);

    public virtual void LoadTopScore(string leaderboardId, Action<long> callback) => callback?.Invoke(-1);

    public virtual void ShowLeaderboardById(string leaderboardId) { }

    public virtual void ShowLeaderboardsUI() { }
}
