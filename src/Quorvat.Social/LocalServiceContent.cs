using Nerimo.Platform;

namespace com.quorvat.tools.social;

/// <summary>Makes the game's leaderboards and achievements known to a local game service.</summary>
public static class LocalServiceContent
{
    public const string LeaderboardDataPath = "Social/LeaderboardData";
    public const string AchievementDataPath = "Social/AchievementData";

    /// <summary>Defines the content of the assets in <paramref name="service"/>.</summary>
    public static void DefineDefault(LocalGameService service) =>
        Define(service, Resources.Load<LeaderboardData>(LeaderboardDataPath), Resources.Load<AchievementData>(AchievementDataPath));

    /// <summary>Defines the boards and achievements under their Android identifiers, the ones the game uses.</summary>
    public static void Define(LocalGameService service, LeaderboardData? leaderboards, AchievementData? achievements)
    {
        if (service == null) return;
        if (leaderboards?.Leaderboards == null) Log.Warning("LocalServiceContent: no leaderboards to define");
        else
            foreach (var l in leaderboards.Leaderboards)
                if (l != null) service.DefineLeaderboard(l.GoogleId, l.Name);
        if (achievements?.Achievements == null) Log.Warning("LocalServiceContent: no achievements to define");
        else
            foreach (var a in achievements.Achievements)
                if (a != null) service.DefineAchievement(a.GoogleId, a.Name, a.Description);
    }
}
