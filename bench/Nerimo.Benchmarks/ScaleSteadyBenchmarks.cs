using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nerimo.Platform;

namespace Nerimo.Benchmarks;

/// <summary>
/// How a frame's cost grows with a scene that keeps N items: a frame in which one item (a random one among
/// its siblings) is destroyed and one is made from a pooled template, as a match destroys and spawns, against
/// the same frame with nothing destroyed or made; and a tap's ray cast among N colliders. The scenes stay, so
/// BenchmarkDotNet calls each row many times and warms it up before measuring.
/// </summary>
[MemoryDiagnoser]
public class ScaleSteadyBenchmarks
{
    [Params(100, 1_000, 10_000)]
    public int Items;

    // Set in Setup, before any benchmark runs.
    private HeadlessHost _host = null!;
    private HeadlessHost _castHost = null!;
    private Template _item = null!;
    private Transform _container = null!;
    private SceneObject[] _items = null!;
    private Camera _camera = null!;
    private Random _pick = null!;

    /// <summary>Runs every frame, so the scene has N per-frame hooks as a match has per item.</summary>
    private sealed class Drift : Component, IReusableComponent
    {
        public int Frames;
        protected override void Update() => Frames++;
        void IReusableComponent.OnBuilt() { }
        void IReusableComponent.OnReuse() => Frames = 0;
    }

    private static Vector3 Place(Random rng) => new(rng.NextSingle() * 16 - 8, rng.NextSingle() * 9 - 4.5f, rng.NextSingle() * 6 + 4);

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _pick = new Random(3);
        _item = new Template("Item", () =>
        {
            var o = new SceneObject("Item");
            o.AddComponent<BoxCollider>().Size = Vector3.One * 0.6f;
            o.AddComponent<Drift>();
            return o;
        })
        { Pooled = true };
        _host = new HeadlessHost();
        _host.Engine.LoadScene(() => _container = new SceneObject("Items").Transform);
        // A destroyed tree rests 3 s (180 frames) before it is handed out again.
        _host.Engine.PoolOf(_item).Reserve(Items + 200);
        _items = new SceneObject[Items];
        for (int i = 0; i < Items; i++) _items[i] = Make();
        _host.RunFrames(2);

        _castHost = new HeadlessHost();
        var rng = new Random(3);
        _castHost.Engine.LoadScene(() =>
        {
            _camera = new SceneObject("Camera").AddComponent<Camera>();
            _camera.Transform.Position = new Vector3(0, 0, -10);
            for (int i = 0; i < Items; i++)
            {
                var o = new SceneObject("Item");
                o.Transform.Position = Place(rng);
                o.AddComponent<SphereCollider>().Radius = 0.3f;
            }
        });
        _castHost.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _castHost.Dispose();
    }

    private SceneObject Make()
    {
        var o = _host.Engine.Instantiate(_item, _container)!;
        o.Transform.LocalPosition = Place(_pick);
        return o;
    }

    [Benchmark(Baseline = true, Description = "frame, nothing destroyed")]
    public void QuietFrame()
    {
        Engine.Current = _host.Engine;
        _host.RunFrame();
    }

    [Benchmark(Description = "frame, one item destroyed and one made")]
    public void OneDestroyFrame()
    {
        Engine.Current = _host.Engine;
        int k = _pick.Next(_items.Length);
        Engine.Destroy(_items[k]);
        _items[k] = Make();
        _host.RunFrame();
    }

    [Benchmark(Description = "20 tap ray casts")]
    public bool Raycast()
    {
        Engine.Current = _castHost.Engine;
        var ray = _camera.ScreenPointToRay(new Vector2(640, 360));
        bool any = false;
        for (int i = 0; i < 20; i++) any |= Physics.Raycast(ray, out _, 100f, ~0);
        return any;
    }
}
