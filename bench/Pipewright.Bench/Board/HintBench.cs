using BenchmarkDotNet.Attributes;
using Pipewright.Content;
using Pipewright.Game.Rules;

namespace Pipewright.Bench.Board;

/// <summary>
/// The Hint button's search on every shipped level, from the level's start (the biggest tree a hint
/// can face, and the search the player would wait for on a board off the recorded way): the real
/// game's pieces at seed 1, then <see cref="Advisor.Next"/>. Goal: at most 100 ms on every level.
/// </summary>
public class HintBench
{
    public static IEnumerable<string> Levels() =>
        LevelCheck.Maps(Repository.Content()).Select(Path.GetFileNameWithoutExtension)!;

    [ParamsSource(nameof(Levels))]
    public string Level { get; set; } = "01";

    BoardSimulation _start = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = Repository.Content();
        var map = MapParser.ReadFile(Path.Combine(LevelCheck.LevelsDirectory(content), Level + ".map"));
        using var session = LevelSession.Open(content, "level_" + Level, LevelCheck.DefaultSeed);
        _start = new BoardSimulation(map, session.ReadPieces(map));
    }

    [Benchmark]
    public Hint Hint_from_the_start() => Advisor.Next(_start);
}
