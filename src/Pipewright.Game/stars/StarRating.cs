using Pipewright.Game.Board;
using Pipewright.Game.Level;

namespace Pipewright.Game.Stars;

/// <summary>
/// Stars for a win, against the level's recorded best way. A move is one piece placed or one quarter
/// turn. Three stars: no more pieces than the best and no more turns than the best needs in this run;
/// two stars: at most <see cref="Margin"/> moves more than that; one star otherwise. Supply pieces
/// start at a random quarter turn, so the best's turns are counted from how this run's supply pieces
/// were turned (<see cref="BestTurnsFrom"/>), not copied from the recorded run: luck neither costs nor
/// earns a star.
/// </summary>
public static class StarRating
{
    /// <summary>Extra moves over the best that still earn two stars.</summary>
    public const int Margin = 3;

    public static int Rate(int pieces, int turns, int bestPieces, int bestTurns)
    {
        int extra = Math.Max(0, pieces - bestPieces) + Math.Max(0, turns - bestTurns);
        return extra == 0 ? 3 : extra <= Margin ? 2 : 1;
    }

    /// <summary>
    /// The turns the best way needs when the supply pieces face <paramref name="supplyFacings"/>
    /// (entry 0 for supply place "1") and are of <paramref name="supplyTypes"/>; a supply place with no
    /// piece counts the recorded turns.
    /// </summary>
    public static int BestTurnsFrom(LevelEntry level, IReadOnlyList<int?> supplyFacings, IReadOnlyList<Enums.PipeType?> supplyTypes)
    {
        int turns = 0;
        foreach (var move in level.Best)
        {
            if (move.Slot < supplyFacings.Count && supplyFacings[move.Slot] is { } from && supplyTypes[move.Slot] is { } type)
                turns += PieceFacing.TurnsBetween(from, move.Facing, type);
            else turns += move.Turns;
        }
        return turns;
    }
}
