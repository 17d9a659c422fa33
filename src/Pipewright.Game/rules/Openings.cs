namespace Pipewright.Game.Rules;

/// <summary>
/// A piece's openings, as sides of its cell: a straight piece opens on two opposite sides, an elbow on
/// two neighbouring ones.
/// </summary>
public readonly record struct Openings(Side A, Side B)
{
    public bool Has(Side side) => A == side || B == side;

    public PieceKind Kind => A.Opposite() == B ? PieceKind.Straight : PieceKind.Elbow;

    public Openings Turned(int clockwiseQuarters) => new(A.Clockwise(clockwiseQuarters), B.Clockwise(clockwiseQuarters));

    public override string ToString() => $"{A}+{B}";
}
