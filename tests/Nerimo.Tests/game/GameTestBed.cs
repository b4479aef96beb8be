using System.Numerics;
using com.quorvat.tools.social;
using com.quorvat.tools.velk;
using Nerimo.Platform;

namespace Nerimo.Tests.Game;

/// <summary>
/// The real game on a headless host: a temp data dir of its own, a recording audio back end and
/// helpers to click buttons by command, tap items and wait for states. Disposing undoes the statics.
/// </summary>
internal sealed class GameTestBed : IDisposable
{
    private readonly bool _ownsDataDir;
    private readonly SystemLanguage _systemLanguage;

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public SilentAudioBackend Audio { get; } = new();
    public GameOptions Options { get; }
    // Set by Load: at construction, unless a test loads later itself.
    public GameScene.Parts Parts { get; private set; } = null!;
    public GameController Controller => Parts.Controller;
    public List<GameStateEnum> States { get; } = new();

    public GameTestBed(float matchTime = 20f, int seed = 1, string? dataDir = null, bool offline = false,
        int width = 1280, int height = 720, bool runToMenu = true)
    {
        TestBed.ResetGameStatics();
        TestBed.ResetServices();
        // The start language follows the device's; tests read the German texts unless they switch.
        _systemLanguage = Application.SystemLanguage;
        Application.SystemLanguage = SystemLanguage.German;
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? NewTempDir();
        TestBed.ShareSoundCache(DataDir);
        Host = TestBed.Host(width, height, seed, DataDir);
        Options = new GameOptions { DataDir = DataDir, Seed = seed, MatchTime = matchTime, Offline = offline };
        if (runToMenu) Load();
    }

    public static string NewTempDir() => TestBed.NewTempDir("nerimo-game-");

    public void Load()
    {
        GameBootstrap.LoadScene(Host.Engine, Options, new HostServices { DataDir = DataDir, Seed = Options.Seed, Audio = Audio });
        Parts = GameBootstrap.Parts;
        Controller.OnGameStateChanged.Add(States.Add);
        if (!Host.RunUntil(() => Controller.GameState == GameStateEnum.Menu, 10))
            throw new InvalidOperationException("the game did not reach the menu");
        // The menu's refresh signs in to the local game service and then loads the achievements; both answer a few frames later.
        if (!Options.Offline && Host.RunUntil(GameServiceConnectionWrapper.IsSigendIn, 60)) Host.RunFrames(10);
    }

    public GameStateEnum State => Controller.GameState;

    public GameServiceController Services() => Parts.Services;

    public bool RunUntilState(GameStateEnum state, float maxSeconds) =>
        Host.RunUntil(() => Controller.GameState == state, (int)(maxSeconds * 60f) + 1);

    /// <summary>Clicks the first active, enabled button with the command (the click lands in the next frame) and runs that frame.</summary>
    public void Click(string command, SceneObject? under = null)
    {
        var button = FindButton(command, under) ?? throw new InvalidOperationException("no usable button \"" + command + "\"");
        // A player cannot press a button faster than it takes presses, nor through a fade.
        Host.RunUntil(() => !button.IsGuarded && IsOnTop(button.SceneObject), 120);
        if (!UiSystem.Click(button.SceneObject)) throw new InvalidOperationException("button \"" + command + "\" did not take the click: " + Log.Entries[^1].Message);
        Host.RunFrame();
    }

    /// <summary>Waits for the information panel's lock to run out and closes it with its button.</summary>
    public void CloseInfoPanelWhenUnlocked()
    {
        var running = Parts.Running;
        Host.RunFrame();
        if (!Host.RunUntil(() => running.InfoPanelLockRemaining <= 0f && FindButton("resume", running.InfoPanel.SceneObject) != null, 300))
            throw new InvalidOperationException("the information panel did not unlock");
        Click("resume", running.InfoPanel.SceneObject);
    }

    private static bool IsOnTop(SceneObject obj)
    {
        if (obj.Transform is not RectTransform rt) return false;
        var hit = UiSystem.HitTest(RectTransform.Project(rt.Rect.Center, rt.LocalToScreenMatrix));
        return hit != null && (hit == obj || hit.Transform.IsChildOf(obj.Transform));
    }

    public static VelkButton? FindButton(string command, SceneObject? under = null)
    {
        var buttons = under != null ? under.GetComponentsInChildren<VelkButton>() : Engine.FindObjectsOfType<VelkButton>();
        foreach (var b in buttons)
            if (b.ActionCommand == command && b.IsEnabled && b.SceneObject.ActiveInHierarchy) return b;
        return null;
    }

    public static Vector2 ScreenPointOf(Entity e)
    {
        var s = Camera.Main.Found().WorldToScreenPoint(e.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Taps the first waste item that is on screen and not under the UI; returns it, or null.</summary>
    public Entity? TapAWasteItem()
    {
        foreach (var e in Engine.FindObjectsOfType<Entity>())
        {
            if (e is Fish || e.SceneObject.IsDestroyPending) continue;
            var s = Camera.Main.Found().WorldToScreenPoint(e.Transform.Position);
            if (s.Z <= 0f || s.X < 20 || s.X > Screen.Width - 20 || s.Y < 20 || s.Y > Screen.Height - 20) continue;
            var p = new Vector2(s.X, s.Y);
            if (UiSystem.IsPointerOverUi(p)) continue;
            Host.Tap(p);
            return e;
        }
        return null;
    }

    public List<string> PlayedGroups()
    {
        var list = new List<string>();
        foreach (var p in Audio.Played) list.Add(p.Group);
        return list;
    }

    public void Dispose()
    {
        GameBootstrap.Shutdown(Host.Engine);
        Host.Dispose();
        TestBed.RestoreAudio();
        TestBed.ResetGameStatics();
        Resources.Root = null;
        Application.SystemLanguage = _systemLanguage;
        PlatformTexts.Lookup = null;
        if (_ownsDataDir) DeleteDir(DataDir);
    }

    public static void DeleteDir(string dir) => TestBed.DeleteDir(dir);
}
