using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.GridPrototype;
using static Pipewright.Game.Tests.Grid.GridKit;

namespace Pipewright.Game.Tests.Grid;

[Collection(nameof(GridKit))] // the dropped-piece list is process-wide
public sealed class GridEndingsTests
{
    /// <summary>
    /// A board of cells y −1..1, z −2..2 with a referee, a rock at (0, −1), a finish left of the board at
    /// (1, 3), a runner waiting at (<paramref name="y"/>, <paramref name="z"/>) and one fixed piece on its cell.
    /// </summary>
    static (GridKit Kit, GridReferee Referee, StartToEnd Runner) Board(float y, float z, string side, string tag, float angle)
    {
        GridReferee referee = null!;
        StartToEnd runner = null!;
        Pipe piece = null!;
        var kit = Build(scene =>
        {
            var judge = scene.CreateObject("Board");
            referee = judge.AddComponent<GridReferee>();
            for (int cy = -1; cy <= 1; cy++)
                for (int cz = -2; cz <= 2; cz++) Cell(scene, cy, cz);
            var rock = scene.CreateObject("Rock");
            rock.Node.Position = At(0, -1) + new Vector3(0.2f, 0, 0);
            rock.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.96f, 0.96f);
            rock.AddComponent<BounderPlane>();
            var finish = scene.CreateObject("Finish");
            finish.Node.Position = At(1, 3);
            finish.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.3f, 0.3f);
            finish.AddComponent<Finish>();
            piece = Piece(scene, tag, angle, At(y, z));
            runner = Runner(scene, At(y, z), side, step: 1f);
        }, step: false);
        kit.Host.Step();
        piece.SetStartPipeTrue();
        return (kit, referee, runner);
    }

    public static TheoryData<string, float, float, string, string, float, string> DeadEnds() => new()
    {
        // A piece whose end facing the runner is closed holds its cell for good.
        { "blocked cell", 0, 0, "left", "SmallPipe", 0f, "stuck" },
        // A lying two-cell piece jumps the runner from (0, −3)... here from (0, 1) two cells right onto the rock at (0, −1).
        { "rock", 0, 1, "right", "MediumPipe", 90f, "rock" },
        // A lying piece at the left edge would carry the runner off the board.
        { "off the board", 0, 2, "left", "SmallPipe", 90f, "edge" },
        // Down the bottom row's piece: off the bottom.
        { "off the bottom", -1, 0, "down", "SmallPipe", 0f, "edge" },
    };

    [Theory]
    [MemberData(nameof(DeadEnds))]
    public void Each_dead_end_loses_the_board_and_the_runner_never_leaves_it(string name, float y, float z, string side, string tag, float angle, string why)
    {
        var (kit, referee, runner) = Board(y, z, side, tag, angle);
        kit.Host.StepSeconds(1f);
        Assert.True(referee.IsLost, name);
        Assert.Contains(why, referee.LostReason!);
        Assert.Single(kit.Log.Lines, l => l.Text == "grid lost");
        var p = runner.Node.Position;
        Assert.InRange(p.Y, -1.5f, 1.5f);
        Assert.InRange(p.Z, -2.5f, 2.5f);
    }

    [Fact]
    public void A_runner_that_can_still_move_on_or_has_won_is_not_lost()
    {
        // A lying piece: the runner goes through to (0, 1), a free cell: it waits there for the next piece.
        var (kit, referee, runner) = Board(0, 0, "left", "SmallPipe", 90f);
        kit.Host.StepSeconds(2f);
        Assert.False(referee.IsLost);
        Assert.Equal(At(0, 1), runner.Node.Position);

        // A runner on the finish has won: the board cannot be lost after it, however long it stands.
        var won = Board(1, 2, "left", "SmallPipe", 90f);
        won.Kit.Host.StepSeconds(2f);
        Assert.True(won.Referee.IsWon);
        Assert.False(won.Referee.IsLost);
        Assert.Single(won.Kit.Log.Lines, l => l.Text == "You win!");
    }

    public static TheoryData<string, float, int, int, bool> Drops() => new()
    {
        { "SmallPipe", 0f, 1, 2, true },           // a free cell
        { "SmallPipe", 0f, 0, -1, false },         // the rock
        { "SmallPipe", 0f, 2, 0, false },          // the gap above the board
        { "MediumPipe", 0f, 0, 0, true },          // upright from (0, 0): (0, 0) and (1, 0)
        { "MediumPipe", 0f, 1, 0, false },         // upright from the top row: half off the board
        { "MediumPipe", 90f, 0, -2, false },       // lying from (0, −2): onto the rock at (0, −1)
        { "LargePipe", 90f, 1, 1, true },          // centred on (1, 1): (1, 0) to (1, 2)
        { "LargePipe", 90f, 1, 2, false },         // centred on the left edge
        { "ExtraLargePipe", 0f, 0, 2, false },     // four cells upright on a board three high
        { "SmallPipe", 0f, 1, -2, false },         // the cell of the fixed piece below
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drop_fits_only_on_free_cells_of_the_board(string tag, float angle, int y, int z, bool fits)
    {
        var (kit, referee, _) = Board(1, -2, "left", "SmallPipe", 0f);
        var o = kit.World.CreateObject(tag);
        o.Tag = tag;
        o.Node.Rotation = Turn(angle);
        var piece = o.AddComponent<Pipe>();
        o.Node.Position = At(y, z) - new Vector3(0.6f, 0, 0);
        Assert.Equal(fits, referee.Fits(piece, (y, z)));
    }

    [Fact]
    public void The_runners_ball_glides_after_each_jump_and_its_arrow_points_the_way_it_is_heading()
    {
        StartToEnd runner = null!;
        Pipe piece = null!;
        RunnerLook look = null!;
        var kit = Build(scene =>
        {
            piece = Piece(scene, "FoldedPipe", 0f, At(-20, -20));
            runner = Runner(scene, At(0, 0), "left", step: 1f);
            look = runner.Object.AddComponent<RunnerLook>();
            look.Model = scene.CreateObject("Ball", runner.Object).Node;
            look.Arrow = scene.CreateObject("Arrow", runner.Object).Node;
        });
        kit.Host.Step();
        runner.MoveToFinish(piece); // a bend: one cell up, now heading up
        Assert.Equal(At(1, 0), runner.Node.Position);
        kit.Host.Step();
        // The ball is still on its way, the arrow already turned up (its local +y along world +y).
        Assert.InRange(look.Model!.Position.Y, 0.05f, 0.95f);
        Assert.True(Vector3.Distance(look.Arrow!.Up, Vector3.UnitY) < 1e-4f);
        kit.Host.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, look.Lag);
        Assert.True(Vector3.Distance(At(1, 0), look.Model.Position) < 1e-5f);
    }
}
