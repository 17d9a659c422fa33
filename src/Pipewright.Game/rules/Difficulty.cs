using System.Globalization;

namespace Pipewright.Game.Rules;

/// <summary>
/// How hard a level is for a player (content/levels/README.md, "Difficulty", defines the figure and
/// the curve the levels follow): the careful player's chance W of a win and the real choices on the
/// way, worked out over the level's whole graph of states (<see cref="CarefulPlayer"/>).
/// </summary>
/// <param name="Pieces">Pieces in the best solution.</param>
/// <param name="Turns">Quarter turns in the best solution.</param>
/// <param name="WinChance">The careful player's chance W of a win.</param>
/// <param name="Choices">Real choices on the best way.</param>
/// <param name="Decoys">Places a piece can reach without losing at once that the best solution leaves empty.</param>
public sealed record Difficulty(int Pieces, int Turns, double WinChance, int Choices, int Decoys = 0)
{
    /// <summary>Each real choice weighs this many bits beside W's.</summary>
    public const double ChoiceWeight = 0.5;

    /// <summary>−log2 W: one more for every halving of the careful player's chance.</summary>
    public double Bits => WinChance >= 1 ? 0 : WinChance <= 0 ? double.PositiveInfinity : -Math.Log2(WinChance);

    /// <summary>The figure: −log2 W and half a point a real choice, to one decimal.</summary>
    public double Score => Math.Round(Bits + ChoiceWeight * Choices, 1);

    /// <summary>The band of difficulty (1 for the first levels): one band for every halving of W.</summary>
    public int Band => BandOf(WinChance);

    /// <summary>Bits of −log2 W a band spans.</summary>
    public const int BandBits = 1;

    /// <summary>Band b holds W in (2^-b, 2^-(b-1)]: band 1 is W above 1/2, band 2 above 1/4, and so on; W = 0 is no band.</summary>
    public static int BandOf(double winChance) =>
        winChance <= 0 ? int.MaxValue : winChance >= 1 ? 1 : (int)Math.Floor(-Math.Log2(winChance) / BandBits) + 1;

    /// <summary>The chances band <paramref name="band"/> holds: above <c>Low</c>, up to <c>High</c>.</summary>
    public static (double Low, double High) BandRange(int band) =>
        (Math.Pow(2, -BandBits * band), Math.Pow(2, -BandBits * (band - 1)));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Pieces} pieces, {Turns} turns, W {WinChance.ToString(WinChance >= 0.01 ? "0.00" : WinChance >= 0.0001 ? "0.0###" : "0.0E+0", CultureInfo.InvariantCulture)}, choices {Choices}, difficulty {Score:0.0}");

    /// <summary>
    /// The level's rating, the same under every seed: measured on the pieces as the map gives them
    /// (<see cref="LevelPieces.FromMap"/>: fixed arrivals as written, the others at one stand-in roll),
    /// with the best solution for those pieces. Null when the map cannot be won.
    /// </summary>
    public static Difficulty? Rate(BoardMap map, SolverLimits? limits = null)
    {
        var pieces = LevelPieces.FromMap(map);
        var best = Solver.Solve(map, pieces, limits);
        return best == null ? null : Measure(map, pieces, best);
    }

    /// <summary>Measures a level whose best solution is <paramref name="best"/>.</summary>
    /// <exception cref="InvalidOperationException">The level's graph of states is past <paramref name="maxStates"/> (the editor's check bounds it lower).</exception>
    public static Difficulty Measure(BoardMap map, LevelPieces pieces, IReadOnlyList<Move> best, int maxStates = CarefulPlayer.MaxStates)
    {
        var play = CarefulPlayer.Measure(map, pieces, maxStates);
        var end = Solver.Play(map, pieces, best);
        int decoys = play.Reached.Count(cell => map[cell.Row, cell.Column].Kind == CellKind.Place && end?.HasPiece(cell.Row, cell.Column) != true);
        return new Difficulty(best.Count, best.Sum(m => m.Turns), play.WinChance, play.Choices, decoys);
    }
}
