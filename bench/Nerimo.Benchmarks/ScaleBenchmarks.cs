using System.Numerics;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Nerimo.Platform;

namespace Nerimo.Benchmarks;

/// <summary>
/// How cost per item grows with the scene: a frame in which N items start (each looks up its container by tag),
/// a frame in which N items with drift tweens are destroyed, and a tap's ray cast among N colliders.
/// The figures divided by N are per item divided by N, so a flat curve means the same number at 100 and at 10,000.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class ScaleBenchmarks
{
    [Params(100, 1_000, 10_000)]
    public int Items;

    private HeadlessHost _host = null!;
    private readonly List<SceneObject> _items = new();
    private Camera _camera = null!;

    /// <summary>Looks up a container by tag when it starts, as an item does.</summary>
    private sealed class Item : Component
    {
        public Transform? Container;

        protected override void Start() => Container = Engine.FindWithTag("Container")?.Transform;
    }

    [IterationSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _host?.Dispose();
        _host = new HeadlessHost();
        _items.Clear();
        _host.Engine.LoadScene(() =>
        {
            _camera = new SceneObject("Camera").AddComponent<Camera>();
            _camera.Transform.Position = new Vector3(0, 0, -10);
            var container = new SceneObject("Items") { Tag = "Container" };
            var rng = new Random(3);
            for (int i = 0; i < Items; i++)
            {
                var o = new SceneObject("Item");
                o.Transform.SetParent(container.Transform);
                o.Transform.Position = new Vector3(rng.NextSingle() * 16 - 8, rng.NextSingle() * 9 - 4.5f, rng.NextSingle() * 6 + 4);
                o.AddComponent<SphereCollider>().Radius = 0.3f;
                _items.Add(o);
            }
        });
        _host.RunFrames(2);
        foreach (var o in _items) o.Transform.MoveTo(o.Transform.Position + Vector3.UnitX, 60f).SetLink(o);
    }

    [Benchmark(Description = "items starting in one frame")]
    public void StartFrame()
    {
        // Each added component starts in the next frame and looks its container up.
        foreach (var o in _items) o.AddComponent<Item>();
        _host.RunFrame();
    }

    [Benchmark(Description = "items destroyed in one frame")]
    public void DestroyFrame()
    {
        foreach (var o in _items) Engine.Destroy(o);
        _host.RunFrame();
    }

    [Benchmark(Description = "20 tap ray casts")]
    public bool Raycast()
    {
        var ray = _camera.ScreenPointToRay(new Vector2(640, 360));
        bool any = false;
        for (int i = 0; i < 20; i++) any |= Physics.Raycast(ray, out _, 100f, ~0);
        return any;
    }
}
