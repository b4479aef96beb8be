using com.quorvat.tools.social;
using com.quorvat.tools.velk;
using Nerimo.Platform;

/// <summary>What a leak would make grow, read in the menu between matches (soak test and soak script).</summary>
public readonly record struct SceneCensus(
    int Objects, int Components, int Tweens, int Routines,
    int StateListeners, int LeaderboardRefreshListeners, int AchievementRefreshListeners, int ButtonListeners)
{
    public static SceneCensus Take(GameController gc)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("SceneCensus: no engine is running");
        // Hidden screens' buttons count too: a screen that subscribes again each match would show here.
        int buttonListeners = 0;
        foreach (var root in engine.Roots)
            foreach (var b in root.SceneObject.GetComponentsInChildren<VelkButton>(true)) buttonListeners += b.OnClicked.GetNumberOfListeners();
        return new SceneCensus(engine.CountObjects(), engine.ComponentCount, TweenManager.For(engine)?.ActiveCount ?? 0, engine.RoutineCount,
            gc.OnGameStateChanged.GetNumberOfListeners(),
            LeaderboardManager.Singleton?.OnRefresh.GetNumberOfListeners() ?? -1,
            AchievementManager.Singleton?.OnRefresh.GetNumberOfListeners() ?? -1,
            buttonListeners);
    }
}
