/*
 * Gives achievement back ends do-nothing defaults to override selectively; an operation with a
 * callback reports false unless overridden.
 */
namespace com.quorvat.tools.social;

/// <summary>A back end of the achievements.</summary>
public abstract class BaseAchievements
{
    public virtual void Init(int steps) { }

    /// <summary>
    /// AchievementManager.Refresh reads the local outcome right after this call, so a local
    /// override that answers later counts as failed.
    /// </summary>
    public virtual void Load(Action<bool> callback) => callback?.Invoke(false);

    public virtual void Save(Action<bool> callback) => callback?.Invoke(false);

    public virtual void UnlockAchievement(string id) { }

    public virtual void IncAchievement(string id, int steps) { }

    public virtual void ShowAchievementsUI() { }
}
