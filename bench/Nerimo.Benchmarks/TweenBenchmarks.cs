/*
 * Measures one 1/60 s step of 10,000 looping tweens against a loop that eases a value and writes
 * it through 10,000 delegates. Setup starts the tweens on one engine's manager and fills the array
 * of setters that the baseline calls. Both sides write into the same value array, except that a
 * quarter of the tweens move transforms instead.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nerimo.Platform;

namespace Nerimo.Benchmarks;

/// <summary>
/// One frame of 10,000 running tweens against a hand-written loop that eases and writes the same
/// values: the ratio is the manager's overhead; allocated bytes should stay at 0.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 10_000;
    // Set in Setup, before any benchmark runs.
    private Engine _engine = null!;
    private TweenManager _manager = null!;
    private float[] _values = null!;
    private Action<float>[] _setters = null!;
    private float _time;

    /// <summary>
    /// Binds one array element to a getter and a setter, the pair of delegates a value tween needs.
    /// </summary>
    private sealed class Slot
    {
        private readonly float[] _values = null!;
        private readonly int _index;
        public Slot(float[] values, int index) { _values = values; _index = index; }
        public float Get() => _values[_index];
        public void Set(float v) => _values[_index] = v;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _engine = new Engine();
        _manager = TweenManager.For(_engine) ?? throw new InvalidOperationException("no tween manager");
        _values = new float[Count];
        _setters = new Action<float>[Count];
        var objects = new SceneObject[Count / 4];
        for (int i = 0; i < objects.Length; i++) objects[i] = new SceneObject("Item");
        for (int i = 0; i < Count; i++)
        {
            var slot = new Slot(_values, i);
            _setters[i] = slot.Set;
            // Indexes 0, 4, 8 and so on move one of 2,500 objects; the other 7,500 tween a float.
            // Durations spread from 0.5 to 1.5 s, e.g. i = 7 gives 0.5 + 2 * 0.25 = 1 s.
            if (i % 4 == 0)
                objects[i / 4].Transform.LocalMoveTo(new Vector3(i, 1, 0), 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            else
                Tweens.To(slot.Get, slot.Set, 1f, 0.5f + i % 5 * 0.25f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        // Ten steps ahead of the measurement take the tweens past their first-step work.
        for (int i = 0; i < 10; i++) _manager.Step(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void HandWrittenLoop()
    {
        _time += 1f / 60f;
        // Keeps the fraction only, so the progress restarts each second: 2.25 becomes 0.25.
        float t = _time - MathF.Floor(_time);
        for (int i = 0; i < Count; i++) _setters[i](Easing.Evaluate(Ease.InOutSine, t));
    }

    [Benchmark]
    public void TenThousandTweensOneFrame() => _manager.Step(1f / 60f);
}
