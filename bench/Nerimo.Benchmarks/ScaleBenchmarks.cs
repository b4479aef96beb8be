using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Nerimo.Platform;

namespace Nerimo.Benchmarks;

/// <summary>
/// How cost per item grows with the scene: a frame in which N items start (each looks up its container by tag),
/// and a frame in which N items with drift tweens are destroyed. Each uses up its scene, so every iteration sets
/// a new one up and measures one frame. The figures divided by N are per item, so a flat curve means the same
/// number at 100 and at 10,000. Rows that keep their scene are in <see cref="ScaleSteadyBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class ScaleBenchmarks
{
    [Params(100, 1_000, 10_000)]
    public int Items;

    private HeadlessHost _host = null!;
    private readonly List<SceneObject> _items = new();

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

    // One frame per fresh scene would run the code as the JIT first made it: set up and run the frame
    // until the runtime has had the time and the calls to recompile it hot.
    private void WarmUp(Action frame)
    {
        var clock = Stopwatch.StartNew();
        for (int round = 0; round < 30 || clock.ElapsedMilliseconds < 2_000; round++)
        {
            Setup();
            frame();
        }
    }

    [GlobalSetup(Target = nameof(StartFrame))]
    public void WarmStart() => WarmUp(StartFrame);

    [GlobalSetup(Target = nameof(DestroyFrame))]
    public void WarmDestroy() => WarmUp(DestroyFrame);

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
}
