using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Pipewright.Game.Rules;

namespace Pipewright.Bench.Game;

/// <summary>
/// One hint on a home-made board of 10 x 10 places with a long supply of both kinds, where no answer
/// is found before a bound: the search as the game runs it (states and bytes bounded) against the
/// anchor of the same search bounded by states alone, as it was when one press took seconds and
/// gigabytes on the frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class HintSearchBench
{
    BoardSimulation _board = null!;

    [GlobalSetup]
    public void Setup()
    {
        var rows = Enumerable.Range(0, 10).Select(r => (r == 0 ? ">" : ".") + " " + string.Join(" ", Enumerable.Repeat("+", 10)) + " " + (r == 9 ? "T" : "."));
        var map = MapParser.Parse("supply: elbow 30, straight 30, elbow 30\nboard:\n" + string.Join("\n", rows) + "\n", "large.map");
        _board = new BoardSimulation(map, LevelPieces.FromMap(map));
    }

    [Benchmark(Baseline = true)]
    public Hint Bounded_by_states_alone() => Advisor.Next(_board, maxBytes: long.MaxValue);

    [Benchmark]
    public Hint Bounded_by_states_and_bytes() => Advisor.Next(_board);
}
