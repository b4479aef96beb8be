namespace Nerimo.Platform;

/// <summary>The game service's achievements. Every answer comes once, later, on the main thread.</summary>
public interface IAchievementsClient
{
    void LoadAchievements(Action<ServiceResult, IReadOnlyList<AchievementInfo>> callback);

    void UnlockAchievement(string achievementId, Action<ServiceResult> callback);

    void IncrementAchievement(string achievementId, int steps, Action<ServiceResult> callback);

    /// <summary>Shows the achievements view; answers success when the player closes it.</summary>
    void ShowAchievements(Action<ServiceResult> callback);
}
