namespace Pipewright.Game.Rules;

/// <summary>
/// How a piece's openings lie after each number of quarter turns, in the order of its connectors
/// (the order every scan follows). Entry k is the piece after k turns; the game's quarter turn is a
/// turn about the piece's own forward axis, so whether it reads clockwise on the screen depends on
/// how the piece stands, and the real pieces are measured rather than assumed.
/// </summary>
public sealed class PieceTurns
{
    public PieceTurns(PieceKind kind, IReadOnlyList<Side[]> byTurns)
    {
        if (byTurns.Count != 4) throw new ArgumentException("a piece has four quarter-turn positions", nameof(byTurns));
        Kind = kind;
        ByTurns = byTurns;
        _masks = new byte[4];
        for (int k = 0; k < 4; k++)
            foreach (var side in byTurns[k]) _masks[k] |= (byte)(1 << (int)side);
    }

    readonly byte[] _masks;

    /// <summary>The openings after <paramref name="turns"/> quarter turns (0..3) as bits, 1 &lt;&lt; side: the scans test them by the million.</summary>
    internal int MaskAt(int turns) => _masks[turns & 3];

    public PieceKind Kind { get; }
    public IReadOnlyList<Side[]> ByTurns { get; }

    public Side[] At(int turns) => ByTurns[((turns % 4) + 4) % 4];

    /// <summary>The turn a quarter turn at a time ends the same way up again (2 for a straight, 4 for an elbow).</summary>
    public int Symmetry => PieceKinds.Of(Kind).Symmetry;

    /// <summary>A supply piece of <paramref name="kind"/> spawned with roll <paramref name="roll"/>, turning as the game turns it.</summary>
    public static PieceTurns Supply(PieceKind kind, int roll)
    {
        var info = PieceKinds.Of(kind);
        var rotation = BoardLayout.SupplyRotation(roll);
        return new(kind, Enumerable.Range(0, 4)
            .Select(k => BoardLayout.OpeningsAt(info, rotation * Engine.Rotations.QuarterTurn(Engine.Axis.Z, k))).ToArray());
    }

    /// <summary>
    /// A piece that starts with <paramref name="openings"/> (connectors in the order given) and turns
    /// as a built piece does in the game: a quarter anticlockwise on the screen a turn.
    /// </summary>
    public static PieceTurns AsBuilt(PieceKind kind, params Side[] openings) =>
        new(kind, Enumerable.Range(0, 4).Select(k => openings.Select(s => s.Clockwise(-k)).ToArray()).ToArray());
}

/// <summary>
/// What the solver needs to know about a level besides its map: how the three supply pieces stand
/// and turn once spawned (their first turn is random in the game), and how the pieces standing on
/// the board from the start turn.
/// </summary>
public sealed record LevelPieces(IReadOnlyList<PieceTurns> Supply, IReadOnlyDictionary<(int Row, int Column), PieceTurns> Standing)
{
    /// <summary>
    /// Pieces as the map draws them, each turning as the game turns it. The supply pieces start as
    /// <paramref name="supplyOpenings"/> when given (turning as built pieces do); otherwise they are
    /// spawned as the game spawns them, with the roll that shows their fixed arrival turn, or roll 0
    /// where the map leaves it to chance: one seed-free stand-in for every roll.
    /// </summary>
    public static LevelPieces FromMap(BoardMap map, IReadOnlyList<Side[]>? supplyOpenings = null)
    {
        var supply = map.Supply.Select((slot, i) => supplyOpenings != null
            ? PieceTurns.AsBuilt(slot.Kind, supplyOpenings[i])
            : PieceTurns.Supply(slot.Kind, slot.Arrival is { } turns ? BoardLayout.RollFor(PieceKinds.Of(slot.Kind), turns) : 0)).ToArray();
        var standing = new Dictionary<(int, int), PieceTurns>();
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Columns; c++)
                if (map[r, c].Kind == CellKind.Piece)
                {
                    var o = map[r, c].Openings;
                    standing[(r, c)] = PieceTurns.AsBuilt(o.Kind, o.A, o.B);
                }
        return new LevelPieces(supply, standing);
    }
}
