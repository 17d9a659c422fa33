using BenchmarkDotNet.Attributes;
using Pipewright.Content;
using Pipewright.Game.Board;
using Pipewright.Game.Rules;

namespace Pipewright.Bench.Board;

/// <summary>
/// Undo on level 29, the longest level, with 31 moves made: the undo replays the 30 that stay from the
/// level's start on the game's own pieces (what <see cref="BoardUndo.Undo"/> asks of
/// <see cref="PipesManager.Replay"/>), then the frame it happens in ends, taking the replaced pieces
/// away. The moves are the recorded way but its winning pick, with an elbow and a straight each turned
/// once right round on the way. Goal: within one frame, 16 ms, median and worst.
/// </summary>
[MedianColumn, MinColumn, MaxColumn]
public class UndoBench
{
    LevelSession _session = null!;
    PipesManager _manager = null!;
    int[] _moves = [];

    [GlobalSetup]
    public void Setup()
    {
        var content = Repository.Content();
        var solution = Solution.Parse(File.ReadAllText(Path.Combine(LevelCheck.LevelsDirectory(content), "29.solution")), "29.solution");
        var moves = new List<int>();
        for (int i = 0; i < solution.Moves.Count - 1; i++)
        {
            var m = solution.Moves[i];
            moves.Add(m.Slot);
            for (int t = 0; t < m.Turns; t++) moves.Add(BoardUndo.TurnMove);
            // A full round of turns leaves the piece as it was: an elbow after the fourth move, a straight after the first.
            if (i == 3) moves.AddRange(Enumerable.Repeat(BoardUndo.TurnMove, 4));
            if (i == 0) moves.AddRange(Enumerable.Repeat(BoardUndo.TurnMove, 2));
        }
        if (moves.Count != 31) throw new InvalidOperationException($"expected 31 moves, made {moves.Count}");
        _moves = moves.Take(30).ToArray();
        _session = LevelSession.Open(content, "level_29", solution.Seed);
        _manager = _session.Manager;
        Undo_of_30_moves_on_level_29();
        if (_manager.LevelOver || _manager.PlacedPipes.Count != 12) throw new InvalidOperationException($"the 30 moves do not replay as played: over {_manager.LevelOver}, lost {_manager.Lost}, {_manager.PlacedPipes.Count} pieces");
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    [Benchmark]
    public int Undo_of_30_moves_on_level_29()
    {
        _manager.Replay(_moves);
        _session.Host.Step();
        return _manager.PlacedPipes.Count;
    }
}
