using com.quorvat.tools.velk;
using Nerimo.Platform;

namespace Nerimo.Benchmarks;

/// <summary>The real game on a headless host, brought to a running match with the information panel closed.</summary>
public sealed class GameHarness : IDisposable
{
    public HeadlessHost Host { get; }
    public GameController Controller { get; private set; }
    private readonly string _dataDir;

    public GameHarness(float matchTime = 120f, int seed = 3, bool autoPlay = false, bool autoStart = false)
    {
        Log.ToConsole = false;
        _dataDir = Directory.CreateTempSubdirectory("nerimo-bench-").FullName;
        Host = new HeadlessHost(_dataDir, seed: seed);
        GameBootstrap.LoadScene(Host.Engine, new GameOptions { DataDir = _dataDir, Seed = seed, MatchTime = matchTime, AutoPlay = autoPlay, AutoStart = autoStart });
        Controller = GameBootstrap.Parts.Controller;
    }

    /// <summary>Starts a match and closes the information panel; false when the game did not get there.</summary>
    public bool StartRunningMatch()
    {
        if (!Host.RunUntil(() => Controller.GameState == GameStateEnum.Menu, 120)) return false;
        Controller.StartMatch();
        if (!Host.RunUntil(() => Controller.GameState == GameStateEnum.Paused, 300)) return false;
        // The panel's button takes clicks only once its lock has run out.
        var running = GameBootstrap.Parts.Running;
        Host.RunFrame();
        if (!Host.RunUntil(() => running.InfoPanelLockRemaining <= 0f && Resume() != null, 600)) return false;
        for (int i = 0; i < 10 && Controller.GameState != GameStateEnum.Running; i++)
        {
            if (Resume() is { } button) UiSystem.Click(button.SceneObject);
            Host.RunFrames(2);
        }
        return Controller.GameState == GameStateEnum.Running;
    }

    private static VelkButton? Resume()
    {
        foreach (var b in Engine.FindObjectsOfType<VelkButton>())
            if (b.ActionCommand == "resume" && b.IsEnabled) return b;
        return null;
    }

    public void Dispose()
    {
        GameBootstrap.Shutdown(Host.Engine);
        Host.Dispose();
        AudioManager.Instance?.Dispose();
        AudioManager.Instance = null;
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
