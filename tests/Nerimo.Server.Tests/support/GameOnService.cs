using com.quorvat.tools.social;
using Nerimo.Platform;

namespace Nerimo.Server.Tests;

/// <summary>
/// The whole game on a headless host, pointed at a game service by URL and played by its bot.
/// The service answers on other threads in real time, so waits for it run frames with short
/// pauses and are bounded by the clock; the match itself runs in game time.
/// </summary>
public sealed class GameOnService : IDisposable
{
    private readonly TempDir _dir = new();

    public string DataDir => _dir.Path;
    public HeadlessHost Host { get; }
    public GameOptions Options { get; }
    public GameScene.Parts Parts { get; private set; } = null!;
    public GameController Controller => Parts.Controller;
    public List<int> OverallScores { get; } = new();

    /// <summary>The pause before the client's first background sign-in; long by default, so a test's own clicks decide.</summary>
    public TimeSpan RetryDelay { get; set; } = TimeSpan.FromMinutes(10);

    public OnlineGameService Service => (OnlineGameService)NativeServices.SignIn!;
    public LocalServiceViews Views => (LocalServiceViews)Service.Views;

    public GameOnService(Uri service, float matchTime = 6f, int seed = 2)
    {
        Log.ToConsole = false;
        Log.Clear();
        EntityCatalog.Clear();
        GameServiceConnectionWrapper.Reset();
        Host = new HeadlessHost(DataDir, 1280, 720, seed);
        Options = new GameOptions { DataDir = DataDir, Seed = seed, MatchTime = matchTime, ServiceUrl = service.AbsoluteUri, AutoPlay = true };
        // Settings written before the scene exists (a local best of an earlier run, say) go to this engine.
        Engine.Current = Host.Engine;
    }

    /// <summary>Builds the scene; the bot starts its match from the menu.</summary>
    public void Load()
    {
        GameBootstrap.LoadScene(Host.Engine, Options, new HostServices { DataDir = DataDir, Seed = Options.Seed, Audio = new SilentAudioBackend { Recording = false } });
        Parts = GameBootstrap.Parts;
        Service.RetryDelay = RetryDelay;
        Controller.OnGameStateChanged.Add(state =>
        {
            if (state == GameStateEnum.GameOver) OverallScores.Add(Controller.CalculateOverallScore());
        });
    }

    /// <summary>Runs frames until the condition holds or the clock bound runs out; false then.</summary>
    public bool Pump(Func<bool> condition, double seconds = 20)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Host.RunFrame();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Runs the bot's match to its end (it asks to quit once back in the menu).</summary>
    public void PlayToTheEnd()
    {
        if (!Host.RunUntil(() => Application.QuitRequested, 60 * 120))
            throw new InvalidOperationException("the bot did not finish its match; state " + Controller.GameState);
    }

    public bool RunUntilState(GameStateEnum state) => Host.RunUntil(() => Controller.GameState == state, 60 * 60);

    /// <summary>The player's local best on the game's board (what the device keeps whatever the service does).</summary>
    public long LocalBest()
    {
        var boards = LeaderboardManager.Singleton ?? throw new InvalidOperationException("no leaderboard manager");
        var board = boards.GetLeaderboardId(0) ?? throw new InvalidOperationException("no leaderboard");
        return LocalLeaderboards.JSONScore.Create(boards.PlayerId, board).Score;
    }

    /// <summary>Every text under the open leaderboard or achievement view.</summary>
    public List<string> OpenViewTexts()
    {
        var texts = new List<string>();
        var root = Views.OpenView;
        if (root == null) return texts;
        foreach (var t in root.GetComponentsInChildren<UiText>(true)) texts.Add(t.Text);
        return texts;
    }

    public void Dispose()
    {
        GameBootstrap.Shutdown(Host.Engine);
        (NativeServices.SignIn as OnlineGameService)?.Dispose();
        Host.Dispose();
        AudioManager.Instance?.Dispose();
        AudioManager.Instance = null;
        EntityCatalog.Clear();
        Resources.Root = null!;
        _dir.Dispose();
    }
}
