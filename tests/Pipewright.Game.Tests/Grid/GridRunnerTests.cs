/*
 * Exercises the runner that travels through grid pieces, and the finish it has to reach. One table
 * calls MoveToFinish directly and checks the move, the new travel and a possible branch runner;
 * the tests that step the host let contact between objects do the work. Up is +y and left is +z.
 * Contact alone does not carry the runner on: the piece must first be fixed, either at start-up or
 * by settling on a cell.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.GridPrototype;
using Pipewright.Game.Level;
using static Pipewright.Game.Tests.Grid.GridKit;

namespace Pipewright.Game.Tests.Grid;

[Collection(nameof(GridKit))] // the dropped-piece list is process-wide
public sealed class GridRunnerTests
{
    /// <summary>
    /// The step of a runner built without a step argument. First moves, bends and three-way pieces
    /// go by it, while straights and crosses move the runner by whole cells, so the table mixes S
    /// with plain numbers.
    /// </summary>
    const float S = 1.88f;

    // tag, angle, travel, then the runner's move (dy, dz) and new travel, then a branch runner's (dy, dz, travel) or null.
    public static TheoryData<string, float, string, float, float, string, string?> Passes() => new()
    {
        { "SmallPipe", 0f, "left", 0, 0, "left", null },            // upright: its right end is closed
        { "SmallPipe", 90f, "left", 0, 1, "left", null },
        { "SmallPipe", 0f, "up", 1, 0, "up", null },
        { "SmallPipe", 0f, "down", -1, 0, "down", null },
        { "SmallPipe", 270f, "right", 0, -1, "right", null },
        { "ExtraLargePipe", 90f, "left", 0, 4, "left", null },
        { "ExtraLargePipe", 0f, "up", 4, 0, "up", null },
        { "LargePipe", 90f, "right", 0, -3, "right", null },
        { "LargePipe", 180f, "down", -3, 0, "down", null },
        { "MediumPipe", 0f, "down", -2, 0, "down", null },
        { "Pipe1", 90f, "left", 0, 2, "left", null },
        { "QuadriplePipe", 0f, "up", 1, 0, "up", null },
        { "QuadriplePipe", 0f, "right", 0, -1, "right", null },
        { "FoldedPipe", 0f, "left", S, 0, "up", null },
        { "FoldedPipe", 0f, "up", 0, 0, "up", null },               // its down end is closed
        { "FoldedPipe", 0f, "down", 0, -S, "right", null },
        { "FoldedPipe", 90f, "right", S, 0, "up", null },
        { "FoldedPipe", 90f, "down", 0, S, "left", null },
        { "FoldedPipe", 180f, "right", -S, 0, "down", null },
        { "FoldedPipe", 180f, "up", 0, S, "left", null },
        { "FoldedPipe", 270f, "left", -S, 0, "down", null },
        { "FoldedPipe", 270f, "up", 0, -S, "right", null },
        { "TriplePipe", 0f, "left", -S, 0, "down", $"{S},0,up" },
        { "TriplePipe", 0f, "up", S, 0, "up", $"0,{-S},right" },
        { "TriplePipe", 0f, "down", -S, 0, "down", $"0,{-S},right" },
        { "TriplePipe", 0f, "right", 0, 0, "right", null },        // its left end is closed
        { "TriplePipe", 90f, "left", 0, S, "left", $"{S},0,up" },
        { "TriplePipe", 90f, "right", 0, -S, "right", $"{S},0,up" },
        { "TriplePipe", 90f, "down", 0, -S, "right", $"0,{S},left" },
        { "TriplePipe", 180f, "right", -S, 0, "down", $"{S},0,up" },
        { "TriplePipe", 180f, "up", S, 0, "up", $"0,{S},left" },
        { "TriplePipe", 180f, "down", -S, 0, "down", $"0,{S},left" },
        { "TriplePipe", 270f, "left", 0, S, "left", $"{-S},0,down" },
        { "TriplePipe", 270f, "right", 0, -S, "right", $"{-S},0,down" },
        { "TriplePipe", 270f, "up", 0, S, "left", $"0,{-S},right" },
        { "Rock", 0f, "left", 0, 0, "left", null },                 // a stored figure shorter than five: the runner stays
    };

    /// <summary>
    /// A piece is entered at the end opposite to the travel: moving left, the runner comes in at
    /// the right end. If that end is closed, it keeps its place and travel. Where two exits remain,
    /// as in TriplePipe at 0 entered going left, the runner takes one (down) and a new runner takes
    /// the other (up).
    /// </summary>
    [Theory]
    [MemberData(nameof(Passes))]
    public void The_runner_passes_each_piece_kind_in_each_direction(string tag, float angle, string side, float dy, float dz, string newSide, string? branch)
    {
        Pipe pipe = null!;
        StartToEnd runner = null!;
        var start = At(1f, 2f);
        var kit = Build(scene =>
        {
            // Branch runners are made from this template, so it carries the component and the tag
            // that the last assertions look for.
            var template = scene.World.CreateTemplate("runner");
            template.Tag = "Start";
            template.AddComponent<StartToEnd>();
            // Laid far from the runner, so that only the direct call below moves it. The move is
            // measured from the runner's place, not the piece's.
            pipe = Piece(scene, tag, angle, At(-20, -20));
            runner = Runner(scene, start, side);
            runner.StartObject = template;
        });
        runner.MoveToFinish(pipe);

        var moved = runner.Node.Position - start;
        Assert.Equal(dy, moved.Y, 4);
        Assert.Equal(dz, moved.Z, 4);
        Assert.Equal(CellCreate.X, runner.Node.Position.X);
        Assert.Equal(newSide, runner.side);
        // This relies on FindAll leaving templates out; otherwise the rows without a branch would
        // fail.
        var others = kit.World.FindAll<StartToEnd>().Where(r => r != runner).ToList();
        if (branch == null) { Assert.Empty(others); return; }
        var b = Assert.Single(others);
        var parts = branch.Split(',');
        Assert.Equal(float.Parse(parts[0]), b.Node.Position.Y - start.Y, 4);
        Assert.Equal(float.Parse(parts[1]), b.Node.Position.Z - start.Z, 4);
        Assert.Equal(parts[2], b.side);
        // A runner makes its first move at start-up, so a branch carrying one would jump on past
        // the exit it was placed at.
        Assert.Equal(0, b.firstMove);
        Assert.Equal("Start", b.Object.Tag);
    }

    /// <summary>
    /// Left by 2 is 2 * 1.88 = 3.76 in z. A side that names no direction is still lower-cased, but
    /// the runner stays put whatever the count.
    /// </summary>
    [Theory]
    [InlineData("Left", 2, 0f, 2 * S)]
    [InlineData("UP", 1, S, 0f)]
    [InlineData("down", 1, -S, 0f)]
    [InlineData("right", 3, 0f, -3 * S)]
    [InlineData("sideways", 3, 0f, 0f)]
    public void The_first_move_is_in_cell_steps_and_the_side_is_lower_cased(string side, int cells, float dy, float dz)
    {
        StartToEnd runner = null!;
        // Set inside the callback, because the move has been made by the time Build returns.
        Build(scene => { runner = Runner(scene, At(0, 0), side); runner.firstMove = cells; });
        Assert.Equal(side.ToLowerInvariant(), runner.side);
        Assert.Equal(dy, runner.Node.Position.Y, 4);
        Assert.Equal(dz, runner.Node.Position.Z, 4);
    }

    [Fact]
    public void The_runner_passes_fixed_pieces_along_a_path_and_a_loose_piece_only_once_it_settles()
    {
        StartToEnd runner = null!;
        Pipe loose = null!;
        var kit = Build(scene =>
        {
            scene.CreateObject("Grid").AddComponent<CellCreate>();
            Piece(scene, "SmallPipe", 90f, At(0, 1));   // fixed at start-up: both pass in one go
            Piece(scene, "SmallPipe", 90f, At(0, 2));
            runner = Runner(scene, At(0, 1), "left", step: 1f);
            Cell(scene, 0, 3);
        });
        kit.Host.Step(6);
        // From z 1 the two one-cell pieces carry the runner to 2 and then to 3.
        Assert.Equal(3f, runner.Node.Position.Z, 4);

        // Dropped on the runner's cell, a little off: loose when it first touches the runner, then it settles.
        loose = Piece(kit.World.Scene, "SmallPipe", 90f, At(0.05f, 3.05f));
        // One step does not settle the piece, so the runner must still be waiting at 3.
        kit.Host.Step();
        Assert.Equal(3f, runner.Node.Position.Z, 4);
        kit.Host.Step(6);
        Assert.True(loose.IsStartPipe());
        Assert.Equal(At(0, 3), loose.Node.Position);
        Assert.Equal(4f, runner.Node.Position.Z, 4);
    }

    [Fact]
    public void A_dragged_piece_is_not_passed()
    {
        StartToEnd runner = null!;
        var kit = Build(scene => runner = Runner(scene, At(0, 0), "left", step: 1f));
        // The piece lies the right way on the runner's own cell, but it came after start-up and
        // the scene has no cell for it to settle on, so it stays loose.
        Piece(kit.World.Scene, "SmallPipe", 90f, At(0, 0));
        kit.Host.Step(6);
        Assert.Equal(0f, runner.Node.Position.Z, 4);
    }

    [Fact]
    public void The_finish_ignores_pieces_and_a_runner_wins_with_the_win_view()
    {
        SceneObject view = null!;
        var kit = Build(scene =>
        {
            var win = scene.CreateObject("Win");
            view = scene.CreateObject("View", win);
            var finishView = win.AddComponent<FinishView>();
            // The field is private and so is set by name; renaming it breaks this line at run
            // time, not at compile time.
            typeof(FinishView).GetField("_view", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(finishView, view);
            var finish = scene.CreateObject("Finish");
            finish.Node.Position = At(0, 5);
            finish.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.3f, 0.3f);
            finish.AddComponent<Finish>().win = win;
        });
        Assert.False(view.ActiveSelf);
        Piece(kit.World.Scene, "SmallPipe", 0f, At(0, 5));
        kit.Host.Step(3);
        Assert.False(kit.Log.Contains(LogLevel.Info, "You win!"));
        Assert.False(view.ActiveSelf);

        Runner(kit.World.Scene, At(0, 5), "left");
        kit.Host.Step(3);
        // The runner stands on the finish for three steps, yet the win must be logged once.
        Assert.Single(kit.Log.Lines, l => l.Text == "You win!");
        Assert.True(view.ActiveSelf);
    }
}
