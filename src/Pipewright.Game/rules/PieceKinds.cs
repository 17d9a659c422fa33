using Pipewright.Game.Board;

namespace Pipewright.Game.Rules;

/// <summary>
/// One kind of piece, as every part of the game reads it: the word a map's supply line uses, the map
/// symbols of a piece standing on the board (symbol k shows the piece after k quarter turns), the
/// template the builder copies, its openings after each quarter turn, and after how many quarter turns
/// it looks the same again.
/// </summary>
/// <param name="Kind">The kind.</param>
/// <param name="Name">The word of a map's supply line.</param>
/// <param name="Symbols">Map symbols of a standing piece; entry k is the piece after k quarter turns.</param>
/// <param name="Template">The board template the builder copies (standing pieces wear "old_" + it).</param>
/// <param name="Type">The game's piece type of the kind.</param>
/// <param name="Symmetry">Quarter turns after which the piece's openings are the same set again.</param>
/// <param name="Openings">Openings after 0 quarter turns, in the order of the template's connectors.</param>
/// <param name="ExitRule">When a wet newest piece of the kind wins at a drain its line meets from afar.</param>
public sealed record PieceKindInfo(PieceKind Kind, string Name, string Symbols, string Template, Enums.PipeType Type, int Symmetry, Side[] Openings, PieceExitRule ExitRule)
{
    /// <summary>
    /// The openings after <paramref name="turns"/> quarter turns. A built piece stands with its forward
    /// axis along world +X (rotation [0, 90, 90k]), where the game's quarter turn moves it a quarter
    /// anticlockwise on the screen.
    /// </summary>
    public Side[] At(int turns) => Openings.Select(s => s.Clockwise(-turns)).ToArray();

    /// <summary>The quarter turns (0..Symmetry-1) at which the piece shows <paramref name="openings"/>, or -1.</summary>
    public int TurnsOf(Openings openings)
    {
        for (int k = 0; k < Symmetry; k++)
        {
            var at = At(k);
            if (openings.Has(at[0]) && openings.Has(at[1])) return k;
        }
        return -1;
    }
}

/// <summary>When a wet newest piece wins at a drain that its opening's line meets across empty cells.</summary>
public enum PieceExitRule
{
    /// <summary>Always (the straight's rule).</summary>
    FarDrain,
    /// <summary>Only when no place, free or taken, lies next to the piece in the four board directions (the elbow's rule).</summary>
    FarDrainWhenNoPlaceBeside,
}

/// <summary>The table of piece kinds: the one place the map parser, the builder, the rules model and the game learn what a piece is.</summary>
public static class PieceKinds
{
    public static readonly PieceKindInfo Straight = new(PieceKind.Straight, "straight", "|-", "straight", Enums.PipeType.Straight, 2, [Side.Up, Side.Down], PieceExitRule.FarDrain);

    public static readonly PieceKindInfo Elbow = new(PieceKind.Elbow, "elbow", "LJ7F", "elbow", Enums.PipeType.Elbow, 4, [Side.Up, Side.Right], PieceExitRule.FarDrainWhenNoPlaceBeside);

    public static readonly IReadOnlyList<PieceKindInfo> All = [Straight, Elbow];

    public static PieceKindInfo Of(PieceKind kind) => kind == PieceKind.Straight ? Straight : Elbow;

    public static PieceKindInfo Of(Enums.PipeType type) => type == Enums.PipeType.Straight ? Straight : Elbow;

    /// <summary>The kind a map's supply line names, or null.</summary>
    public static PieceKindInfo? Named(string name) => All.FirstOrDefault(k => k.Name == name);

    /// <summary>The kind and quarter turns a standing piece's map symbol shows, or null.</summary>
    public static (PieceKindInfo Kind, int Turns)? OfSymbol(char symbol)
    {
        foreach (var kind in All)
        {
            int k = kind.Symbols.IndexOf(symbol);
            if (k >= 0) return (kind, k);
        }
        return null;
    }

    /// <summary>The map symbol of a piece with <paramref name="openings"/>.</summary>
    public static char SymbolOf(Openings openings)
    {
        var kind = Of(openings.Kind);
        int k = kind.TurnsOf(openings);
        if (k < 0) throw new ArgumentException($"not a piece's openings: {openings}", nameof(openings));
        return kind.Symbols[k];
    }

    /// <summary>Every symbol of a standing piece, in table order.</summary>
    public static string StandingSymbols => string.Concat(All.Select(k => k.Symbols));
}
