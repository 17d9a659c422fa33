using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Level;
using Pipewright.Game.Rules;

namespace Pipewright.Game.Hints;

/// <summary>
/// Hints from the solver for a level running in a world: the level's map is read from the content
/// folder by its scene name (<c>level_07</c> → <c>levels/07.map</c>), the supply and standing pieces
/// are measured when the level begins, and each hint replays the player's picks on the board's rules,
/// turning every piece to where the real one stands now, then searches on from there
/// (<see cref="Advisor"/>).
/// </summary>
public sealed class SolverHints : IHintAdvisor
{
    BoardMap? _map;
    LevelPieces? _pieces;
    Quaternion[] _supplyRotations = [];
    readonly Dictionary<(int, int), Quaternion> _standing = new();
    readonly Dictionary<string, Hint> _recorded = new(StringComparer.Ordinal);
    Scene? _scene;

    /// <summary>Puts hints from the solver into <paramref name="world"/>.</summary>
    public static void Install(World world) => world.SetService<IHintAdvisor>(new SolverHints());

    public void Begin(World world)
    {
        _scene = world.Scene;
        _map = null;
        _standing.Clear();
        _recorded.Clear();
        var given = PlayedMapLevel.Running(world)?.Map ?? GeneratedLevels.Of(world).RunningMap(world);
        var mapPath = MapPath(world);
        if (given == null && (mapPath == null || !File.Exists(mapPath))) return;
        try
        {
            var map = given ?? MapParser.ReadFile(mapPath!, LevelFiles.DisplayName(mapPath!));
            if (Unreadable(world) is { } problem)
            {
                world.Log.Warning($"hints: the level {world.Scene.Name} cannot be measured: {problem}");
                return;
            }
            _pieces = LevelPiecesReader.ReadPieces(world, map);
            var supply = world.FindFirst<PipesManager>()!.StartingPipes;
            _supplyRotations = supply.Select(p => p!.Node.Rotation).ToArray();
            foreach (var cell in _pieces.Standing.Keys)
                _standing[cell] = LevelPiecesReader.StandingPiece(world, cell.Row, cell.Column)!.Node.Rotation;
            _map = map;
            var solution = given == null ? LevelFiles.SolutionPath(mapPath!) : "";
            if (given == null && File.Exists(solution)) Learn(Solution.Parse(RegularFile.ReadAllText(solution), LevelFiles.DisplayName(solution)));
        }
        catch (Exception e) when (e is MapException or IOException or InvalidOperationException)
        {
            world.Log.Warning($"hints: cannot read the level's map {mapPath}: {e.Message}");
        }
    }

    // What keeps the running level from being measured (the look-ups above rely on it), or null.
    static string? Unreadable(World world)
    {
        if (world.FindFirst<PipesManager>() is not { } manager) return "it has no PipesManager";
        var supply = manager.StartingPipes;
        for (int i = 0; i < supply.Count; i++)
            if (supply[i]?.GetComponent<PipeController>() == null) return $"supply place {i + 1} holds no piece";
        return null;
    }

    // The recorded solution is a best way from the start, so from every state along it its next action
    // is a best next action: a board on that way is answered without a search.
    void Learn(Solution solution)
    {
        var sim = new BoardSimulation(_map!, _pieces!);
        foreach (var move in solution.Moves)
        {
            _recorded.TryAdd(sim.Key(), new Hint(HintKind.Pick, move.Slot));
            if (!sim.Pick(move.Slot)) return;
            for (int t = 0; t < move.Turns; t++)
            {
                _recorded.TryAdd(sim.Key(), new Hint(HintKind.Turn, Turns: move.Turns - t));
                if (!sim.Turn()) return;
            }
        }
    }

    static string? MapPath(World world)
    {
        var name = world.Scene.Name;
        const string prefix = "level_";
        if (!name.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var content = world.ContentDirectory ?? ContentFolder.FindOrBesideProgram();
        return Path.Combine(LevelFiles.LevelsDirectory(content), name[prefix.Length..] + ".map");
    }

    public HintAnswer Advise(World world, IReadOnlyList<int> picks) => AdviseAsync(world, picks, default).GetAwaiter().GetResult();

    /// <summary>
    /// Reads the board on the world's thread; a board on the recorded way is answered at once, any other
    /// is searched on the thread pool over its own copy of the rules' board, which no component shares.
    /// </summary>
    public Task<HintAnswer> AdviseAsync(World world, IReadOnlyList<int> picks, CancellationToken cancel)
    {
        if (_map == null || _pieces == null || _scene != world.Scene) return Task.FromResult(new HintAnswer(HintAction.Unknown));
        var state = Replay(world, picks);
        if (state == null) return Task.FromResult(new HintAnswer(HintAction.Unknown));
        if (_recorded.TryGetValue(state.Key(), out var known)) return Task.FromResult(Answer(known));
        return Task.Run(() => Answer(Advisor.Next(state, cancel: cancel)), cancel);
    }

    static HintAnswer Answer(Hint hint) =>
        hint.Kind switch
        {
            HintKind.Pick => new HintAnswer(HintAction.Pick, hint.Slot),
            HintKind.Turn => new HintAnswer(HintAction.Turn),
            HintKind.NoWin => new HintAnswer(HintAction.NoWin),
            _ => new HintAnswer(HintAction.Unknown),
        };

    /// <summary>The board as it stands, on the rules: null when the real board is not one the rules reach.</summary>
    public BoardSimulation? Replay(World world, IReadOnlyList<int> picks)
    {
        if (_map == null || _pieces == null) return null;
        var now = ReadBoard(world);
        var start = new Dictionary<(int, int), Quaternion>(_standing);
        var sim = new BoardSimulation(_map, _pieces);
        SyncTurns(sim, now, start);
        foreach (int slot in picks)
        {
            if (slot is < 0 or > 2 || !sim.Pick(slot) || sim.LastLanding is not { } landed) return null;
            start[landed] = _supplyRotations[slot];
            SyncTurns(sim, now, start);
        }
        return sim;
    }

    // Turns the current piece until it stands as the real one does; an announced piece becomes current
    // in turn, so this goes on while the current piece changes.
    static void SyncTurns(BoardSimulation sim, Dictionary<(int, int), Quaternion> now, Dictionary<(int, int), Quaternion> start)
    {
        for (int guard = 0; guard < 8 && !sim.Won && !sim.Lost; guard++)
        {
            if (sim.CurrentPiece is not { } cell || !now.TryGetValue(cell, out var real) || !start.TryGetValue(cell, out var first)) return;
            int wanted = QuarterTurns(first, real);
            int missing = ((wanted - sim.TurnsAt(cell.Row, cell.Column)) % 4 + 4) % 4;
            if (missing == 0) return;
            for (int t = 0; t < missing && !sim.Won && !sim.Lost; t++) sim.Turn();
        }
    }

    // Quarter turns about a piece's own forward axis that bring `from` nearest to `to`.
    static int QuarterTurns(Quaternion from, Quaternion to)
    {
        int best = 0;
        float closest = -1;
        for (int k = 0; k < 4; k++)
        {
            float d = MathF.Abs(Quaternion.Dot(from * Rotations.QuarterTurn(Axis.Z, k), to));
            if (d > closest) { closest = d; best = k; }
        }
        return best;
    }

    // Every board piece by its cell: the pieces of the supply stand off the board and are left out.
    static Dictionary<(int, int), Quaternion> ReadBoard(World world)
    {
        var board = world.Find("Board")?.Node.Position ?? Vector3.Zero;
        var supply = world.FindFirst<PipesManager>()?.StartingPipes ?? [];
        var cells = new Dictionary<(int, int), Quaternion>();
        foreach (var piece in world.FindAll<PipeController>())
        {
            if (supply.Contains(piece.Object)) continue;
            var p = piece.Node.Position - board;
            cells[((int)MathF.Round(-p.Y), (int)MathF.Round(-p.Z))] = piece.Node.Rotation;
        }
        return cells;
    }
}
