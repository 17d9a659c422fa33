/*
 * Times SignalBus.Fire handing one Ping to the three Receiver objects that Setup subscribes, each
 * adding the value to its own sum.
 */
using BenchmarkDotNet.Attributes;
using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Bench.Engine;

/// <summary>Firing a signal with three subscribers.</summary>
[MemoryDiagnoser]
public class SignalBusBenchmarks
{
    readonly record struct Ping(int Value);

    sealed class Receiver
    {
        public int Sum;
        public void On(Ping p) => Sum += p.Value;
    }

    readonly SignalBus _bus = new(new Log());
    readonly Receiver _a = new(), _b = new(), _c = new();

    [GlobalSetup]
    public void Setup()
    {
        _bus.Sub<Ping>(_a.On).Sub<Ping>(_b.On).Sub<Ping>(_c.On);
        // Fires once before measuring, so first-call costs stay out of the timed runs.
        _bus.Fire(new Ping(1));
    }

    [Benchmark]
    public void Fire_with_three_subscribers() => _bus.Fire(new Ping(1));
}
