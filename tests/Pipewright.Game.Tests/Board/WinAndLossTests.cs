using Pipewright.Game.Board;
using static Pipewright.Game.Tests.Board.TestBoards;

namespace Pipewright.Game.Tests.Board;

[Collection(BoardCollection.Name)]
public class WinAndLossTests
{
    [Fact]
    public void AChainOfStraightsFromSourceToTargetWinsHalfASecondAfterTheScanThatMetTheTarget()
    {
        using var board = Load(["> . . . E".Replace(" ", "")], [new Supply('-', 3)]).Started();
        Assert.Same(board.PlaceAt(0, 1), board.Places.CurrentPlaceController);

        board.Pick(0, '-');
        board.Pick(0, '-');
        Assert.Empty(board.Finishes);
        board.Pick(0, '-');

        var win = Assert.Single(board.Finishes);
        Assert.True(win.Signal.IsWin);
        Assert.Equal(100, win.Signal.AmountOfPoints);
        Assert.True(win.Signal.ShowPoints);
        var scan = board.Notes.First(n => n.Text == "win");
        Assert.InRange(win.At - scan.At, 0.5 - 1e-6, 0.5 + 1.5 / 60);
        Assert.Equal(3, board.Manager.ConnectedPipes.Count);
        Assert.False(board.Object("Next Marker").ActiveSelf);
        Assert.False(board.Object("Piece Marker").ActiveSelf);
    }
}
