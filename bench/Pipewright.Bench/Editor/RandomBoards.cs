using Pipewright.Game.Editor;
using Pipewright.Game.Rules;

namespace Pipewright.Bench.Editor;

/// <summary>
/// Boards the editor allows, at random from a seed: the full 8 × 10 board with places at a random
/// density (30 to 95 %), some rocks and old pipes, a tap facing a place, a drain, and supplies of up
/// to nine pieces a place: from open fields the solver cannot finish to tight routes.
/// </summary>
public static class RandomBoards
{
    public static List<BoardMap> Make(int count, int seed = 28)
    {
        var random = new Random(seed);
        var boards = new List<BoardMap>();
        while (boards.Count < count)
        {
            var board = new EditorBoard();
            double places = 0.3 + random.NextDouble() * 0.65, rocks = random.NextDouble() * 0.15, pipes = random.NextDouble() * 0.1;
            for (int r = 0; r < EditorBoard.Rows; r++)
                for (int c = 0; c < EditorBoard.Columns; c++)
                {
                    double x = random.NextDouble();
                    if (x < places) board.Paint(r, c, EditorBrush.Place);
                    else if (x < places + rocks) board.Paint(r, c, EditorBrush.Rock);
                    else if (x < places + rocks + pipes)
                    {
                        board.Paint(r, c, random.Next(2) == 0 ? EditorBrush.Straight : EditorBrush.Elbow);
                        for (int t = random.Next(4); t > 0; t--) board.Turn(r, c);
                    }
                }
            int tr = random.Next(EditorBoard.Rows), tc = random.Next(EditorBoard.Columns);
            board.Paint(tr, tc, EditorBrush.Tap);
            for (int t = random.Next(4); t > 0; t--) board.Turn(tr, tc);
            board.Paint(random.Next(EditorBoard.Rows), random.Next(EditorBoard.Columns), EditorBrush.Drain);
            for (int slot = 0; slot < 3; slot++)
            {
                board.SetSupplyKind(slot, random.Next(2) == 0 ? PieceKind.Straight : PieceKind.Elbow);
                board.ChangeCount(slot, random.Next(-8, 9));
            }
            if (board.ToMap(out _) is { } map) boards.Add(map);
        }
        return boards;
    }
}
