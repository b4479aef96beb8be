using BenchmarkDotNet.Attributes;
using com.quorvat.tools.toolkit;

namespace Nerimo.Benchmarks;

/// <summary>One firing of the toolkit's event with 1, 10 and 100 listeners against a plain multicast delegate.</summary>
[MemoryDiagnoser]
public class EventBenchmarks
{
    [Params(1, 10, 100)]
    public int Listeners;

    // Set in Setup, before any benchmark runs.
    private EventAction<int> _event = null!;
    private Action<int>? _delegate;
    private Counter[] _counters = null!;

    private sealed class Counter
    {
        public int Sum;
        public void Add(int v) => Sum += v;
    }

    [GlobalSetup]
    public void Setup()
    {
        _event = new EventAction<int>();
        _delegate = null;
        _counters = new Counter[Listeners];
        for (int i = 0; i < Listeners; i++)
        {
            // Distinct targets: the event drops a second listener that calls the same method on the same object.
            _counters[i] = new Counter();
            _event.Add(_counters[i].Add);
            _delegate += _counters[i].Add;
        }
    }

    [Benchmark(Baseline = true, Description = "plain delegate invoke")]
    public void PlainDelegate() => _delegate!(1);

    [Benchmark(Description = "EventAction<int>.Fire")]
    public void EventActionFire() => _event.Fire(1);
}
