using BenchmarkDotNet.Attributes;
using Nerimo.Platform;

namespace Nerimo.Benchmarks;

/// <summary>
/// A whole headless 120 s match played by the bot from the menu back to the menu: once with the game's
/// load in each run (a fresh process would pay it), once in a game that is already loaded and warm
/// (what re-simulating many matches in one service costs per match).
/// </summary>
[MemoryDiagnoser]
[WarmupCount(15)]
public class MatchBenchmarks
{
    // Set in Setup, before any benchmark runs.
    private GameHarness _warm = null!;
    private AutoPlayer _bot = null!;

    [GlobalSetup(Target = nameof(WarmMatch))]
    public void Setup()
    {
        _warm = new GameHarness(matchTime: 120f, seed: 3, autoPlay: true);
        _bot = Engine.FindObjectOfType<AutoPlayer>() ?? throw new InvalidOperationException("no bot");
        _bot.Matches = int.MaxValue;
        PlayWarm();
    }

    [GlobalCleanup(Target = nameof(WarmMatch))]
    public void Cleanup() => _warm.Dispose();

    [Benchmark(Baseline = true, Description = "headless 120 s match, menu to menu, bot playing, game load included")]
    public int WholeMatch()
    {
        using var game = new GameHarness(matchTime: 120f, seed: 3, autoPlay: true);
        game.Host.RunUntil(() => Application.QuitRequested, 60 * 400);
        Application.ResetQuit();
        return game.Host.Engine.FrameCount;
    }

    [Benchmark(Description = "headless 120 s match, menu to menu, bot playing, loaded and warm")]
    public int WarmMatch() => PlayWarm();

    private int PlayWarm()
    {
        Engine.Current = _warm.Host.Engine;
        int done = _bot.MatchesFinished, start = _warm.Host.Engine.FrameCount;
        if (!_warm.Host.RunUntil(() => _bot.MatchesFinished > done, 60 * 400)) throw new InvalidOperationException("the match did not end");
        return _warm.Host.Engine.FrameCount - start;
    }
}
