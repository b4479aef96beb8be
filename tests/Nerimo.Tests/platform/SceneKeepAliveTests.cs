/*
 * Checks which object trees survive when scenes are loaded singly and unloaded. The constructor
 * registers two builders under fixed names; loading the first fills the object fields, and the
 * test then swaps scenes and looks at who is alive. Dispose unregisters both names, because the
 * builder registry is static and outlives the host.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform;

public class SceneKeepAliveTests : IDisposable
{
    private const string First = "keep-test-first";
    private const string Second = "keep-test-second";

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// These stay null until the first scene's builder runs, so they may be read only after that
    /// load and a frame.
    /// </summary>
    private SceneObject _kept = null!, _keptChild = null!, _plain = null!, _markedByChild = null!;

    public SceneKeepAliveTests()
    {
        Log.Clear();
        SceneBuilders.Register(First, () =>
        {
            _kept = new SceneObject("kept");
            _keptChild = new SceneObject("kept child");
            _keptChild.Transform.SetParent(_kept.Transform);
            _kept.KeepAcrossSceneLoads();
            _plain = new SceneObject("plain");
            _markedByChild = new SceneObject("marked by child");
            var child = new SceneObject("child");
            child.Transform.SetParent(_markedByChild.Transform);
            // The mark is set on a child, not on its root.
            child.KeepAcrossSceneLoads();
        });
        SceneBuilders.Register(Second, () => new SceneObject("second"));
    }

    public void Dispose()
    {
        SceneBuilders.Unregister(First);
        SceneBuilders.Unregister(Second);
        _host.Dispose();
    }

    [Fact]
    public void KeptTreesOutliveSingleLoadsAndUnloadsOfTheirScene()
    {
        var loader = SceneLoader.Of(_host.Engine)!;
        loader.LoadSceneAsync(First, LoadSceneMode.Single);
        _host.RunFrame();
        Assert.True(_kept.IsKeptAcrossSceneLoads);
        Assert.True(_keptChild.IsKeptAcrossSceneLoads);
        Assert.False(_plain.IsKeptAcrossSceneLoads);

        loader.LoadSceneAsync(Second, LoadSceneMode.Single);
        _host.RunFrames(2);
        Assert.False(_plain.IsAlive);
        Assert.True(_kept.IsAlive);
        Assert.True(_keptChild.IsAlive);
        Assert.True(_markedByChild.IsAlive); // the mark holds the whole top-level tree

        loader.UnloadSceneAsync(Second);
        _host.RunFrames(2);
        Assert.True(_kept.IsAlive);
        // Being kept guards against scene changes only; an explicit Destroy still takes the whole
        // tree.
        Engine.Destroy(_kept);
        _host.RunFrame();
        Assert.False(_keptChild.IsAlive);
    }
}
