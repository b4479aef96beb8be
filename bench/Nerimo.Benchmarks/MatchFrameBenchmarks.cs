using BenchmarkDotNet.Attributes;
using Nerimo.Platform;

namespace Nerimo.Benchmarks;

/// <summary>
/// One frame of a real 120 s match, taken only between 30 s and 90 s of match time: each iteration is
/// 30 s of frames, and when the next one would pass 90 s the match goes back to the menu, starts again and
/// runs to 30 s outside the measurement. A match that never ends would pile up fish and measure a field
/// no player sees. The allocated column is the per-frame figure.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(WindowFrames, 1)]
// The code settles only after many thousand frames (tiering, caches), so warm up well past the default.
[WarmupCount(15)]
public class MatchFrameBenchmarks
{
    private const int WindowFrames = 1800;
    private const float WindowStart = 30f, WindowEnd = 90f;

    private GameHarness _game = null!;
    private HeadlessHost _empty = null!;

    /// <summary>With the bot tapping items (hit frames included), or a field nobody taps.</summary>
    [Params(false, true)]
    public bool Taps { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameHarness(matchTime: 120f, autoPlay: Taps);
        if (Engine.FindObjectOfType<AutoPlayer>() is { } bot) bot.Matches = int.MaxValue;
        _empty = new HeadlessHost();
        _empty.RunFrames(3);
        Restart();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        _empty.Dispose();
    }

    [IterationSetup(Target = nameof(MatchFrame))]
    public void IntoWindow()
    {
        Engine.Current = _game.Host.Engine;
        float next = Elapsed + WindowFrames * _game.Host.Step;
        if (_game.Controller.GameState != GameStateEnum.Running || next > WindowEnd) Restart();
    }

    private float Elapsed => _game.Controller.MatchData is { } m ? _game.Controller.GameData.MatchTime - m.RemainingTime : 0f;

    private void Restart()
    {
        Engine.Current = _game.Host.Engine;
        if (_game.Controller.GameState != GameStateEnum.Menu) _game.Controller.ToMenu();
        if (!_game.StartRunningMatch()) throw new InvalidOperationException("the match did not start");
        _game.Host.RunSeconds(WindowStart - Elapsed);
    }

    [Benchmark(Baseline = true, Description = "empty engine frame")]
    public void EmptyFrame()
    {
        Engine.Current = _empty.Engine;
        _empty.RunFrame();
    }

    [Benchmark(Description = "frame of a real match, 30 to 90 s in")]
    public void MatchFrame() => _game.Host.RunFrame();
}
