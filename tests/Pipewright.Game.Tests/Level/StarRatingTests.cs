using Pipewright.Game.Board;
using Pipewright.Game.Level;
using Pipewright.Game.Stars;

namespace Pipewright.Game.Tests.Level;

public sealed class StarRatingTests
{
    [Theory]
    [InlineData(4, 5, 3)] // the best
    [InlineData(4, 3, 3)] // fewer turns than the best needs: luckier pieces, still the best
    [InlineData(4, 6, 2)]
    [InlineData(5, 7, 2)] // three moves over
    [InlineData(4, 9, 1)] // four over
    [InlineData(6, 8, 1)]
    public void Stars_count_the_moves_over_the_best(int pieces, int turns, int stars) =>
        Assert.Equal(stars, StarRating.Rate(pieces, turns, bestPieces: 4, bestTurns: 5));

    [Fact]
    public void The_best_turns_follow_how_this_runs_supply_pieces_face()
    {
        var level = new LevelEntry
        {
            Best = [new BestMove { Slot = 0, Turns = 3, Facing = 2 }, new BestMove { Slot = 1, Turns = 1, Facing = 0 }, new BestMove { Slot = 2, Turns = 0, Facing = 3 }],
        };
        var elbow = Enums.PipeType.Elbow;
        var straight = Enums.PipeType.Straight;
        // As recorded: supply 0 faced 3, supply 1 faced 3, supply 2 faced 3.
        Assert.Equal(4, StarRating.BestTurnsFrom(level, [3, 3, 3], [elbow, elbow, elbow]));
        // Supply 0 already faces where the best way wants it; the straight at 1 needs one turn, not three,
        // and the one at 2 none, not two: a straight looks the same half a turn on.
        Assert.Equal(1, StarRating.BestTurnsFrom(level, [2, 1, 1], [elbow, straight, straight]));
        // A supply place without a piece counts the recorded turns.
        Assert.Equal(3 + 1 + 0, StarRating.BestTurnsFrom(level, [null, 3, 3], [null, elbow, elbow]));
    }
}
