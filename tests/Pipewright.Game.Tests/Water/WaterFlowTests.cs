/*
 * Follows water along a row of joined pipes on a headless host. Placing a piece or calling
 * Manager.Scan finds the pipes connected to the source; each one starts its water at once or after
 * the piece before it, and PipeLineRendererSystem registers the pieces reached. The tests watch
 * the filling status and the active lines separately, since the two need not change in the same
 * frame.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Tests.Board;
using Pipewright.Game.Water;
using static Pipewright.Game.Tests.Board.TestBoards;

namespace Pipewright.Game.Tests.Water;

[Collection(BoardCollection.Name)]
public class WaterFlowTests
{
    [Fact]
    public void Water_runs_mouth_to_centre_to_the_far_mouth_and_each_piece_is_registered_once_however_often_it_is_reached()
    {
        using var board = Load([">..."], [new Supply('-', 3)]).Started();
        board.Pick(0, '-');
        var first = board.StandingAt(0, 1)!;
        Assert.Equal(Enums.PipeWaterFillingStatus.IsFilled, first.PipeWaterFillingStatus);

        board.Pick(0, '-');
        var second = board.StandingAt(0, 2)!;
        var lines = second.Object.GetComponentsInChildren<ConnectionLineRenderer>();
        Assert.True(board.Host.StepUntil(() => second.PipeWaterFillingStatus == Enums.PipeWaterFillingStatus.IsFilled, 300));
        // The status can turn to filled while the lines are still being drawn, so they get another
        // half second before their ends are measured.
        board.Host.StepSeconds(0.5f);
        foreach (var line in lines)
        {
            var drawn = line.LineRenderer!;
            Assert.True(drawn.Object.ActiveSelf);
            var mouth = line.Object.Node.Position;
            // Water runs towards the centre in one line and away from it in the other, so the
            // mouth may be either point.
            var ends = new[] { drawn.WorldPoint(0), drawn.WorldPoint(1) };
            Assert.Contains(ends, p => Vector3.Distance(p, mouth) < 1e-4f); // every line reaches its mouth
            Assert.Contains(ends, p => Vector3.Distance(p, second.Node.Position) < 1e-4f); // and the centre
        }

        // Two turns drain and refill the newest piece; the registry keeps one entry per piece.
        board.TapPlace(0, 3);
        // Lets the first turn end before the second tap; after both, the straight piece lies in
        // line again and can refill.
        board.Host.StepSeconds(0.4f);
        board.TapPlace(0, 3);
        Assert.True(board.Host.StepUntil(() => second.PipeWaterFillingStatus == Enums.PipeWaterFillingStatus.IsFilled, 120));
        var registry = board.Get<PipeLineRendererSystem>().PipeLineRenderersControllers;
        Assert.Equal(2, registry.Count);
        Assert.Equal(registry.Count, registry.Distinct().Count());
        Assert.Empty(board.Finishes);
    }

    [Fact]
    public void A_rescan_starts_water_at_once_after_a_piece_with_water_and_chains_it_after_one_still_waiting()
    {
        using var board = Load([">---"], [new Supply('-', 1)]).Started();
        // All three pieces stand on the board from the start, so the scans alone start the water.
        var (first, second, third) = (board.PieceAt(0, 1), board.PieceAt(0, 2), board.PieceAt(0, 3));
        static bool AnyLineOn(PipeController p) => p.Object.GetComponentsInChildren<ConnectionLineRenderer>().Any(l => l.LineRenderer!.Object.ActiveSelf);
        static bool Filled(PipeController p) => p.PipeWaterFillingStatus == Enums.PipeWaterFillingStatus.IsFilled;

        // A fresh network: the first piece starts, every joint behind it is chained.
        board.Manager.Scan(false);
        board.Host.StepSeconds(0.05f);
        Assert.Equal([first, second, third], board.Manager.ConnectedPipes);
        Assert.True(Filled(first) && AnyLineOn(first));
        Assert.False(AnyLineOn(second) || AnyLineOn(third));

        // Rescanned while the first piece's water is still running: the second starts now, the third
        // waits on the second, which has no water of its own yet.
        board.Manager.Scan(false);
        board.Host.StepSeconds(0.05f);
        // Shown but not yet filled is the state that matters: the third piece has to wait for the
        // second to fill, not merely to start.
        Assert.True(AnyLineOn(second));
        Assert.False(Filled(second));
        Assert.False(AnyLineOn(third));

        Assert.True(board.Host.StepUntil(() => Filled(second), 300));
        Assert.True(board.Host.StepUntil(() => Filled(third), 300));
        Assert.Empty(board.Log.Errors);
    }
}
