/*
 * Checks SceneHelper, which loads, unloads and reloads scenes by name and answers with promises.
 * Two scene names are registered with builders that count their runs and create a recognisable
 * root object. A request normally stays Idle until the host runs a frame; requests that need no
 * work or contradict a running one are answered within the call. Tests compare the promise states
 * with the event log, the build counts and the roots found in the engine.
 */
using Xunit;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace Nerimo.Tests.Toolkit;

public class SceneHelperTests : IDisposable
{
    private const string Level = "helper-test-level";
    private const string Hud = "helper-test-hud";

    private readonly HeadlessHost _host = new();
    private readonly SceneHelper _helper;
    /// <summary>
    /// Builder runs for each scene name, which tell a real load from a request answered without
    /// building.
    /// </summary>
    private readonly Dictionary<string, int> _builds = new();
    /// <summary>
    /// One shared log for helper events and promise listeners, so that their relative order can be
    /// compared.
    /// </summary>
    private readonly List<string> _events = new();

    public SceneHelperTests()
    {
        Log.Clear();
        Register(Level);
        Register(Hud);
        // Made at run time and used before its first frame: answers must still reach it.
        _helper = new SceneObject("helper").AddComponent<SceneHelper>();
        _helper.OnSceneLoaded.Add(name => _events.Add("loaded " + name));
        _helper.OnSceneUnloaded.Add(name => _events.Add("unloaded " + name));
    }

    public void Dispose()
    {
        // The registrations are made on the SceneBuilders type, not on the host, so disposing the
        // host is not relied on to remove them.
        SceneBuilders.Unregister(Level);
        SceneBuilders.Unregister(Hud);
        _host.Dispose();
    }

    /// <summary>
    /// The root gets the scene name plus "-root", the name that FindRoot is later asked for.
    /// </summary>
    private void Register(string name)
    {
        _builds[name] = 0;
        SceneBuilders.Register(name, () =>
        {
            _builds[name]++;
            new SceneObject(name + "-root");
        });
    }

    private static SceneObject? FindRoot(string name)
    {
        foreach (var t in Engine.Current.Found().Roots)
            if (t.SceneObject.Name == name && !t.SceneObject.IsDestroyPending) return t.SceneObject;
        return null;
    }

    [Fact]
    public void RepeatedLoadsShareOnePromiseAndEventsComeFirst()
    {
        Assert.Same(_helper, SceneHelper.Singleton);
        var first = _helper.LoadScene(Level, LoadSceneMode.Additive);
        var second = _helper.LoadScene(Level, LoadSceneMode.Additive);
        Assert.Same(first, second);
        first.Then(() => _events.Add("then 1"));
        second.Then(() => _events.Add("then 2"));
        Assert.Equal(PromiseAction.StateEnum.Idle, first.State);
        // Until a frame runs, the request has caused neither events nor a state change.
        Assert.Empty(_events);

        _host.RunFrame();

        // The scene event fires before the promise resolves, and the listeners then run in the
        // order they were attached.
        Assert.Equal(new[] { "loaded " + Level, "then 1", "then 2" }, _events);
        Assert.Equal(1, _builds[Level]);
        Assert.NotNull(FindRoot(Level + "-root"));
        Assert.True(_helper.IsSceneLoaded(Level));

        // Already loaded: resolved at once, nothing built again.
        Assert.Equal(PromiseAction.StateEnum.Resolved, _helper.LoadScene(Level, LoadSceneMode.Additive).State);
        // Extra frames give a wrongly queued second build the chance to show up in the count.
        _host.RunFrames(2);
        Assert.Equal(1, _builds[Level]);
    }

    [Fact]
    public void ContradictingRequestsAreRefusedWhileTheOtherRuns()
    {
        var load = _helper.LoadScene(Level, LoadSceneMode.Additive);
        // The unload is refused within the call, without a frame, and the running load still
        // completes.
        Assert.Equal(PromiseAction.StateEnum.Rejected, _helper.UnloadScene(Level).State);
        _host.RunFrame();
        Assert.Equal(PromiseAction.StateEnum.Resolved, load.State);

        var unload = _helper.UnloadScene(Level);
        // Same rule in the other direction: a repeated unload shares the promise, while a load of
        // that scene is refused until the unload has finished.
        Assert.Same(unload, _helper.UnloadScene(Level));
        Assert.Equal(PromiseAction.StateEnum.Rejected, _helper.LoadScene(Level, LoadSceneMode.Additive).State);
        Assert.Equal(PromiseAction.StateEnum.Idle, unload.State);
        _host.RunFrame();
        Assert.Equal(PromiseAction.StateEnum.Resolved, unload.State);
        Assert.Equal("unloaded " + Level, _events[^1]);
        Assert.Null(FindRoot(Level + "-root"));
        Assert.False(_helper.IsSceneLoaded(Level));

        // Nothing left to unload.
        Assert.Equal(PromiseAction.StateEnum.Resolved, _helper.UnloadScene(Level).State);
    }

    [Fact]
    public void SetActiveHoldsWhenListenersRun()
    {
        var loader = SceneLoader.Current;
        _helper.LoadScene(Level, LoadSceneMode.Additive);
        _host.RunFrame();
        string? activeSeen = null;
        Assert.NotNull(loader);
        // The active scene is read inside the listener, which proves that the switch happens
        // before the promise resolves and not merely by the end of the frame.
        _helper.LoadScene(Hud, LoadSceneMode.Additive, true).Then(() => activeSeen = loader.ActiveScene?.Name);
        _host.RunFrame();
        Assert.Equal(Hud, activeSeen);

        _helper.SetActiveScene(Level);
        Assert.Equal(Level, loader.ActiveScene.Found().Name);
        // Hud is already loaded, so nothing is built, but the request still makes it active, and
        // without a frame.
        _helper.LoadScene(Hud, LoadSceneMode.Additive, true);
        Assert.Equal(Hud, loader.ActiveScene.Found().Name);
    }

    [Fact]
    public void SingleModeReplacesNamedScenesOnly()
    {
        _helper.LoadScenes(new[] { Level, Hud }, LoadSceneMode.Additive);
        _host.RunFrame();
        // Hud is unloaded first, so the single load below has to build it anew while Level is the
        // scene to be replaced.
        var other = _helper.UnloadScene(Hud);
        _host.RunFrame();
        Assert.Equal(PromiseAction.StateEnum.Resolved, other.State);

        var single = _helper.LoadScene(Hud, LoadSceneMode.Single);
        _host.RunFrame();
        Assert.Equal(PromiseAction.StateEnum.Resolved, single.State);
        Assert.Null(FindRoot(Level + "-root"));
        Assert.NotNull(FindRoot(Hud + "-root"));
        // The helper's object was created outside the registered scenes, so single mode leaves it
        // alive.
        Assert.True(_helper.SceneObject.IsAlive);
        Assert.Contains("unloaded " + Level, _events);
    }

    [Fact]
    public void ListsJoinAndAnEmptyListResolvesAtOnce()
    {
        Assert.Equal(PromiseAction.StateEnum.Resolved, _helper.LoadScenes(new string[0], LoadSceneMode.Additive).State);
        var both = _helper.LoadScenes(new[] { Level, Hud }, LoadSceneMode.Additive);
        // The joined promise stays Idle until both scenes are there; one frame is enough for the
        // two.
        Assert.Equal(PromiseAction.StateEnum.Idle, both.State);
        _host.RunFrame();
        Assert.Equal(PromiseAction.StateEnum.Resolved, both.State);

        var gone = _helper.UnloadScenes(new[] { Level, Hud });
        _host.RunFrame();
        Assert.Equal(PromiseAction.StateEnum.Resolved, gone.State);
        Assert.Equal(PromiseAction.StateEnum.Resolved, _helper.UnloadScenes(new string[0]).State);
    }

    [Fact]
    public void UnknownScenesRejectAndDoNotBlockTheName()
    {
        const string name = "helper-test-missing";
        var load = _helper.LoadScene(name, LoadSceneMode.Additive);
        // The error is logged within the call; the rejection is checked only after a frame.
        Assert.True(Log.Contains(LogLevel.Error, "scene " + name + " is not registered"));
        _host.RunFrame();
        Assert.Equal(PromiseAction.StateEnum.Rejected, load.State);

        SceneBuilders.Register(name, () => new SceneObject("late"));
        try
        {
            // Once the name is registered, the same request has to start afresh instead of
            // returning the earlier rejected promise.
            var retry = _helper.LoadScene(name, LoadSceneMode.Additive);
            _host.RunFrame();
            Assert.Equal(PromiseAction.StateEnum.Resolved, retry.State);
        }
        finally { SceneBuilders.Unregister(name); }
    }

    [Fact]
    public void ReloadBuildsAgainOrRejectsWhenRefused()
    {
        _helper.LoadScene(Level, LoadSceneMode.Additive);
        _host.RunFrame();
        // Kept so that the test can show the old root was destroyed, not just joined by a second
        // one.
        var firstRoot = FindRoot(Level + "-root").Found();

        var reload = _helper.ReloadScene(Level, LoadSceneMode.Additive);
        // A reload unloads and then loads, so it gets several frames.
        _host.RunFrames(3);
        Assert.Equal(PromiseAction.StateEnum.Resolved, reload.State);
        Assert.Equal(2, _builds[Level]);
        Assert.False(firstRoot.IsAlive);
        Assert.NotNull(FindRoot(Level + "-root"));

        _helper.LoadScene(Hud, LoadSceneMode.Additive);
        // Hud is still loading, and an unload is refused during a load, so the reload is rejected
        // immediately.
        var refused = _helper.ReloadScene(Hud, LoadSceneMode.Additive);
        Assert.Equal(PromiseAction.StateEnum.Rejected, refused.State);
    }
}
