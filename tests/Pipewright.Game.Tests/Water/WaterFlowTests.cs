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
    public void WaterRunsMouthToCentreToTheFarMouthAndEachPieceIsRegisteredOnceHoweverOftenItIsReached()
    {
        using var board = Load([">..."], [new Supply('-', 3)]).Started();
        board.Pick(0, '-');
        var first = board.StandingAt(0, 1)!;
        Assert.Equal(Enums.PipeWaterFillingStatus.IsFilled, first.PipeWaterFillingStatus);

        board.Pick(0, '-');
        var second = board.StandingAt(0, 2)!;
        var lines = second.Object.GetComponentsInChildren<ConnectionLineRenderer>();
        Assert.True(board.Host.StepUntil(() => second.PipeWaterFillingStatus == Enums.PipeWaterFillingStatus.IsFilled, 300));
        board.Host.StepSeconds(0.5f);
        foreach (var line in lines)
        {
            var drawn = line.LineRenderer!;
            Assert.True(drawn.Object.ActiveSelf);
            var mouth = line.Object.Node.Position;
            var ends = new[] { drawn.WorldPoint(0), drawn.WorldPoint(1) };
            Assert.Contains(ends, p => Vector3.Distance(p, mouth) < 1e-4f); // every line reaches its mouth
            Assert.Contains(ends, p => Vector3.Distance(p, second.Node.Position) < 1e-4f); // and the centre
        }

        // Two turns drain and refill the newest piece; the registry keeps one entry per piece.
        board.TapPlace(0, 3);
        board.Host.StepSeconds(0.4f);
        board.TapPlace(0, 3);
        Assert.True(board.Host.StepUntil(() => second.PipeWaterFillingStatus == Enums.PipeWaterFillingStatus.IsFilled, 120));
        var registry = board.Get<PipeLineRendererSystem>().PipeLineRenderersControllers;
        Assert.Equal(2, registry.Count);
        Assert.Equal(registry.Count, registry.Distinct().Count());
        Assert.Empty(board.Finishes);
    }
}
