using BenchmarkDotNet.Attributes;
using Nerimo.Platform;

namespace Nerimo.Benchmarks;

/// <summary>
/// A real match: one steady-state frame (spawners, items, clock, screens; the allocated column is the
/// per-frame figure), and a whole headless 120 s match played by the bot from the menu back to the menu.
/// </summary>
[MemoryDiagnoser]
public class MatchBenchmarks
{
    // Set in Setup, before any benchmark runs.
    private GameHarness _game = null!;
    private HeadlessHost _empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameHarness(matchTime: 1e6f);
        if (!_game.StartRunningMatch()) throw new InvalidOperationException("the match did not start");
        // Into the steady state: the spawners have filled the field and pools are warm.
        _game.Host.RunSeconds(30f);
        _empty = new HeadlessHost();
        _empty.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        _empty.Dispose();
    }

    [Benchmark(Baseline = true, Description = "empty engine frame")]
    public void EmptyFrame()
    {
        Engine.Current = _empty.Engine;
        _empty.RunFrame();
    }

    [Benchmark(Description = "steady-state frame of a real match")]
    public void MatchFrame()
    {
        Engine.Current = _game.Host.Engine;
        _game.Host.RunFrame();
    }

    [Benchmark(Description = "headless 120 s match, menu to menu, bot playing")]
    public int WholeMatch()
    {
        using var game = new GameHarness(matchTime: 120f, seed: 3, autoPlay: true);
        game.Host.RunUntil(() => Application.QuitRequested, 60 * 400);
        Application.ResetQuit();
        int frames = game.Host.Engine.FrameCount;
        Engine.Current = _game.Host.Engine;
        return frames;
    }
}
