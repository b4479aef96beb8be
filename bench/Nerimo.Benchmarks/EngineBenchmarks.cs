using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nerimo.Platform;

/// <summary>
/// Core frame costs of the engine: a frame of N components with a trivial per-frame step against a plain
/// loop of virtual calls over the same count (the baseline), an empty frame, routines stepping every frame,
/// and an object made from a template and destroyed in the same frame. Steady state should allocate 0 bytes.
/// </summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    [Params(100, 1_000, 10_000)]
    public int Count;

    // Set in Setup, before any benchmark runs.
    private HeadlessHost _host = null!;
    private HeadlessHost _emptyHost = null!;
    private HeadlessHost _routineHost = null!;
    private HeadlessHost _spawnHost = null!;
    private Template _template = null!;
    private PlainTicker[] _plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        _plain = new PlainTicker[Count];
        for (int i = 0; i < Count; i++) _plain[i] = new PlainTicker();

        _host = new HeadlessHost();
        _host.Engine.LoadScene(() =>
        {
            for (int i = 0; i < Count; i++) new SceneObject("Ticker").AddComponent<BenchTicker>();
        });

        _emptyHost = new HeadlessHost();

        _routineHost = new HeadlessHost();
        _routineHost.Engine.LoadScene(() =>
        {
            for (int i = 0; i < Count; i++) new SceneObject("Looper").AddComponent<BenchLooper>();
        });

        _spawnHost = new HeadlessHost();
        _template = new Template("Bench Item", () =>
        {
            var o = new SceneObject("Item");
            o.AddComponent<BenchTicker>();
            o.AddComponent<SphereCollider>();
            return o;
        });

        // Warm every path up (starts, first routine steps, pools) before measuring.
        foreach (var h in new[] { _host, _emptyHost, _routineHost, _spawnHost })
        {
            Engine.Current = h.Engine;
            h.RunFrames(3);
        }
        SpawnAndDestroy();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _emptyHost.Dispose();
        _routineHost.Dispose();
        _spawnHost.Dispose();
    }

    [Benchmark(Baseline = true, Description = "plain loop of virtual calls")]
    public int PlainLoop()
    {
        var items = _plain;
        for (int i = 0; i < items.Length; i++) items[i].Tick();
        return items.Length;
    }

    [Benchmark(Description = "frame with N components")]
    public void FrameWithComponents()
    {
        Engine.Current = _host.Engine;
        _host.RunFrame();
    }

    [Benchmark(Description = "empty frame")]
    public void EmptyFrame()
    {
        Engine.Current = _emptyHost.Engine;
        _emptyHost.RunFrame();
    }

    [Benchmark(Description = "frame with N routines")]
    public void FrameWithRoutines()
    {
        Engine.Current = _routineHost.Engine;
        _routineHost.RunFrame();
    }

    [Benchmark(Description = "instantiate + destroy, one frame")]
    public void SpawnAndDestroy()
    {
        Engine.Current = _spawnHost.Engine;
        var o = _spawnHost.Engine.Instantiate(_template)!;
        o.Transform.Position = new Vector3(1, 2, 3);
        Engine.Destroy(o);
        _spawnHost.RunFrame();
    }
}

/// <summary>The baseline's work item: one virtual call, as the engine makes per component.</summary>
internal class PlainTicker
{
    public int Count;
    public virtual void Tick() => Count++;
}

internal sealed class BenchTicker : Component
{
    public int Count;
    protected override void Update() => Count++;
}

internal sealed class BenchLooper : Component
{
    public int Steps;

    protected override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        while (true)
        {
            Steps++;
            yield return null;
        }
    }
}
