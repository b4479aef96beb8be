using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nerimo.Platform;

namespace Nerimo.Benchmarks;

/// <summary>
/// A headless UI frame of 500 elements (buttons with labels, images) while the pointer moves: pointer
/// dispatch, hover colours and layout; there is no drawing. The baseline is a hand-written hit test of
/// the pointer against the same 500 rectangles. With the pointer resting over a button and nothing
/// changing, the frame has no hit test to do.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private const int Elements = 500;
    // Set in Setup, before any benchmark runs.
    private HeadlessHost _host = null!;
    private Rect[] _rects = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _host = new HeadlessHost();
        _host.Engine.LoadScene(() =>
        {
            var canvas = UiFactory.CreateCanvas("Bench");
            // 250 buttons (each an image with a label) = 500 elements in a 25 x 10 grid.
            for (int i = 0; i < Elements / 2; i++)
            {
                var pos = new Vector2(-1100 + i % 25 * 90, -450 + i / 25 * 90);
                UiFactory.CreateButton(canvas.Transform, "B" + i, "B" + i, UiAnchors.Center, pos, new Vector2(80, 80));
            }
        });
        _host.RunFrames(3);
        var list = new List<Rect>();
        foreach (var g in Engine.FindObjectsOfType<UiGraphic>())
            if (g.Transform is RectTransform rt) list.Add(rt.ScreenRect);
        if (list.Count < Elements) throw new InvalidOperationException("only " + list.Count + " UI elements");
        _rects = list.ToArray();
        // The resting row's pointer lies over a button; the moving row moves it on from there.
        _host.PointerMove(new Vector2(960, 540));
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private Vector2 Pointer() => new(40 + _frame * 7 % 1200, 40 + _frame * 3 % 640);

    [Benchmark(Baseline = true, Description = "hand-written hit test of 500 rects")]
    public int HandWrittenHitTest()
    {
        _frame++;
        var p = Pointer();
        int top = -1;
        var rects = _rects;
        for (int i = 0; i < rects.Length; i++) if (rects[i].Contains(p)) top = i;
        return top;
    }

    [Benchmark(Description = "UI frame, 500 elements, pointer resting")]
    public void UiFrameResting()
    {
        Engine.Current = _host.Engine;
        _host.RunFrame();
    }

    [Benchmark(Description = "UI frame, 500 elements, pointer moving")]
    public void UiFrame()
    {
        _frame++;
        Engine.Current = _host.Engine;
        _host.PointerMove(Pointer());
        _host.RunFrame();
    }
}
