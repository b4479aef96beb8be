using BenchmarkDotNet.Attributes;
using Nerimo.Platform;

namespace Nerimo.Benchmarks;

/// <summary>
/// A headless frame of a running match with N real items (the game's entity templates, spawned by the
/// level's spawners) against an engine frame of N components that only count (the floor of the engine).
/// </summary>
[MemoryDiagnoser]
public class RunningFrameBenchmarks
{
    [Params(100, 1_000, 10_000)]
    public int Items;

    // Set in Setup, before any benchmark runs.
    private GameHarness _game = null!;
    private HeadlessHost _plain = null!;
    private const float WindBackBelow = 0.6f * GameDataBounds.MaxMatchTime;

    [GlobalSetup]
    public void Setup()
    {
        // The longest match the game data allows; the clock is wound back while measuring (see RunningFrame).
        _game = new GameHarness(matchTime: GameDataBounds.MaxMatchTime);
        if (!_game.StartRunningMatch()) throw new InvalidOperationException("the match did not start");
        var gc = _game.Controller;
        // Items stay on the field and no new ones come: the count holds while measuring.
        var level = gc.Level ?? throw new InvalidOperationException("the match has no level");
        var levelData = gc.GameData.Level ?? throw new InvalidOperationException("the game data has no level");
        levelData.OuterBounds = new System.Numerics.Vector2(1e6f, 1e6f);
        var spawners = level.Spawners;
        foreach (var s in spawners) s.Enabled = false;
        var kinds = Spawner.LoadKinds("Entities/Waste");
        int have = Engine.FindObjectsOfType<Entity>().Count;
        for (int i = have; i < Items; i++) spawners[i % spawners.Count].SpawnEntity(kinds[i % kinds.Count]);
        _game.Host.RunFrames(30);

        _plain = new HeadlessHost();
        _plain.Engine.LoadScene(() =>
        {
            for (int i = 0; i < Items; i++) new SceneObject("Ticker").AddComponent<BenchTicker>();
        });
        _plain.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Engine.Current = _game.Host.Engine;
        int left = Engine.FindObjectsOfType<Entity>().Count;
        if (left < Items * 0.95) Console.WriteLine("// only " + left + " of " + Items + " items left after the run");
        _game.Dispose();
        _plain.Dispose();
    }

    [Benchmark(Baseline = true, Description = "engine frame, N counting components")]
    public void EngineFloor()
    {
        Engine.Current = _plain.Engine;
        _plain.RunFrame();
    }

    [Benchmark(Description = "running match frame, N items")]
    public void RunningFrame()
    {
        Engine.Current = _game.Host.Engine;
        // Above half time, so the match neither ends nor switches on its busier phases.
        var match = _game.Controller.MatchData;
        if (match != null && match.RemainingTime < WindBackBelow) match.RemainingTime = GameDataBounds.MaxMatchTime;
        _game.Host.RunFrame();
    }
}
