/*
 * Checks how grid pieces and the grid are set up: the figure a piece takes from its tag and angle,
 * the rounding of angles and positions, the boundary blocks, and which pieces count as fixed. A
 * test adds its objects in the callback given to Build and inspects them once Build has returned,
 * when start-up work such as choosing the figure is done. Sharing one collection keeps xunit from
 * running these tests beside the other grid classes, which touch the same static list.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.GridPrototype;
using static Pipewright.Game.Tests.Grid.GridKit;

namespace Pipewright.Game.Tests.Grid;

[Collection(nameof(GridKit))] // the dropped-piece list is process-wide
public sealed class GridPiecesTests
{
    /// <summary>
    /// No tag in the table yields nines, so nines in a result mean the figure was left alone. Each
    /// case passes a clone, so a piece that writes into its array cannot spoil later cases.
    /// </summary>
    static readonly int[] Stored = { 9, 9, 9, 9, 9 };

    /// <summary>
    /// A figure reads left, up, middle, down, right, in line with the moves in GridRunnerTests. -1
    /// is a closed end, and the open ends of a straight plus its middle give its length:
    /// ExtraLargePipe has 2 + 0 + 2 = 4 cells. SmallPipe at 45 takes the lying figure, while
    /// FoldedPipe at 45 matches no case and keeps what was stored.
    /// </summary>
    [Theory]
    [InlineData("SmallPipe", 0f, new[] { -1, 0, 1, 0, -1 })]
    [InlineData("SmallPipe", 180f, new[] { -1, 0, 1, 0, -1 })]
    [InlineData("SmallPipe", 90f, new[] { 0, -1, 1, -1, 0 })]
    [InlineData("SmallPipe", 270f, new[] { 0, -1, 1, -1, 0 })]
    [InlineData("SmallPipe", 45f, new[] { 0, -1, 1, -1, 0 })]
    [InlineData("SmallPipe", 359.7f, new[] { 0, -1, 1, -1, 0 })] // recorded as 359
    [InlineData("Pipe1", 0f, new[] { -1, 1, 0, 1, -1 })]
    [InlineData("MediumPipe", 90f, new[] { 1, -1, 0, -1, 1 })]
    [InlineData("LargePipe", 180f, new[] { -1, 1, 1, 1, -1 })]
    [InlineData("LargePipe", 270f, new[] { 1, -1, 1, -1, 1 })]
    [InlineData("ExtraLargePipe", 0f, new[] { -1, 2, 0, 2, -1 })]
    [InlineData("ExtraLargePipe", 90f, new[] { 2, -1, 0, -1, 2 })]
    [InlineData("FoldedPipe", 0f, new[] { -1, 0, 1, -1, 0 })]
    [InlineData("FoldedPipe", 90f, new[] { 0, 0, 1, -1, -1 })]
    [InlineData("FoldedPipe", 90.4f, new[] { 0, 0, 1, -1, -1 })] // recorded as 90
    [InlineData("FoldedPipe", 89.99f, new[] { 9, 9, 9, 9, 9 })] // recorded as 89: keeps the stored figure
    [InlineData("FoldedPipe", 180f, new[] { 0, -1, 1, 0, -1 })]
    [InlineData("FoldedPipe", 270f, new[] { -1, -1, 1, 0, 0 })]
    [InlineData("FoldedPipe", 45f, new[] { 9, 9, 9, 9, 9 })]
    [InlineData("TriplePipe", 0f, new[] { -1, 0, 1, 0, 0 })]
    [InlineData("TriplePipe", 90f, new[] { 0, 0, 1, -1, 0 })]
    [InlineData("TriplePipe", 180f, new[] { 0, 0, 1, 0, -1 })]
    [InlineData("TriplePipe", 270f, new[] { 0, -1, 1, 0, 0 })]
    [InlineData("QuadriplePipe", 0f, new[] { 0, 0, 1, 0, 0 })]
    [InlineData("QuadriplePipe", 123f, new[] { 0, 0, 1, 0, 0 })]
    [InlineData("Rock", 0f, new[] { 9, 9, 9, 9, 9 })]
    public void A_piece_takes_the_figure_of_its_tag_and_recorded_angle(string tag, float angle, int[] expected)
    {
        Pipe pipe = null!;
        Build(scene => pipe = Piece(scene, tag, angle, At(0, 0), stored: (int[])Stored.Clone()));
        Assert.Equal(expected, pipe.figure);
        Assert.NotSame(Stored, pipe.figure);
    }

    /// <summary>
    /// The fraction is cut, not rounded, unless the angle is within a hair of the next whole
    /// degree: 89.99 gives 89, but 269.99998 gives 270 and 359.9999 wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(359.7f, 359f)]
    [InlineData(90.4f, 90f)]
    [InlineData(89.99f, 89f)]
    [InlineData(269.99998f, 270f)] // how the platform reads back 270
    [InlineData(359.9999f, 0f)]
    public void The_recorded_angle_drops_the_fraction(float z, float recorded) => Assert.Equal(recorded, Pipe.RecordedAngle(z));

    [Fact]
    public void A_piece_at_a_half_turn_is_set_to_exactly_half_a_turn()
    {
        Pipe pipe = null!;
        Build(scene => pipe = Piece(scene, "FoldedPipe", 180.3f, At(0, 0)));
        Assert.Equal(180f, pipe.rotationObject);
        var expected = Turn(180f);
        // q and -q are the same rotation, so the sign of the dot product is ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, pipe.Node.Rotation)) > 0.99999f);
    }

    /// <summary>
    /// The match on 179 has a little slack, because an angle set to 179 can read back as 178.99998;
    /// 178 is already too far off and stays.
    /// </summary>
    [Theory]
    [InlineData(179f, 180f)]
    [InlineData(178.99998f, 180f)]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(270f, 270f)]
    [InlineData(178f, 178f)]
    public void A_panel_half_turn_makes_pieces_turned_by_half_a_turn(float button, float piece) =>
        Assert.Equal(piece, ClickOnPlayerPipes.PieceAngle(button));

    /// <summary>
    /// The first argument counts halves and the flag asks for an odd count. A count of the wrong
    /// parity moves one further from zero before halving: 3 without the flag becomes 4 and gives
    /// 2.0, -4 with it becomes -5 and gives -2.5.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0.0f)]
    [InlineData(0, true, 0.5f)]
    [InlineData(-1, false, -1.0f)]
    [InlineData(3, true, 1.5f)]
    [InlineData(3, false, 2.0f)]
    [InlineData(-4, true, -2.5f)]
    public void Rounding_forces_the_parity_away_from_zero(int k, bool b, float expected)
    {
        CellCreate grid = null!;
        Build(scene => grid = scene.CreateObject("Grid").AddComponent<CellCreate>());
        Assert.Equal(expected, grid.Rounding(k, b));
    }

    /// <summary>
    /// A zero in the middle of the figure means an even length, whose centre lies between two
    /// cells, so the long axis snaps to a half: the lying two-cell piece goes from z -3.3 to -3.5,
    /// but from y 2.2 to 2.0. The one-cell piece snaps to whole numbers on both axes.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, -1, 0, -1, 1 }, 70f, 2.2f, -3.3f, 2.0f, -3.5f)]
    [InlineData(new[] { -1, 2, 0, 2, -1 }, 55f, 2.2f, -0.3f, 2.5f, 0.0f)]
    [InlineData(new[] { 0, -1, 1, -1, 0 }, 55f, -0.3f, 1.7f, 0.0f, 2.0f)]
    public void Correct_position_snaps_by_figure(int[] figure, float x, float y, float z, float expectedY, float expectedZ)
    {
        CellCreate grid = null!;
        Pipe pipe = null!;
        Build(scene =>
        {
            grid = scene.CreateObject("Grid").AddComponent<CellCreate>();
            pipe = Piece(scene, "Unlisted", 0f, new Vector3(x, y, z));
        });
        // Set after Build, since start-up chooses figures itself and could replace the one under
        // test.
        pipe.figure = figure;
        grid.CorrectPosition(pipe);
        Assert.Equal(new Vector3(CellCreate.X, expectedY, expectedZ), pipe.Node.Position);
        Assert.Equal("Unlisted", grid.LastSnappedTag);
    }

    // The boundary rows as the layout lists them, to two decimals.
    static IEnumerable<Vector3> ListedBoundary()
    {
        // Neighbours are 1.88 apart. Two side rows of 9 and two sets of 9 columns by 3 give 18 +
        // 54 = 72, yielded in the order the grid must build them, because the test compares by
        // index.
        float[] down = { 4.0f, 2.12f, 0.24f, -1.64f, -3.52f, -5.4f, -7.28f, -9.16f, -11.04f };
        foreach (var y in down) yield return new Vector3(55.9f, y, -7.88f);
        foreach (var y in down) yield return new Vector3(55.9f, -y, 10.92f);
        float[] columns = { -11.64f, -9.76f, -7.88f, -6.0f, -4.12f, -2.24f, -0.36f, 1.52f, 3.4f };
        foreach (var z in columns) foreach (var y in new[] { 9.64f, 7.76f, 5.88f }) yield return new Vector3(55.9f, y, z);
        foreach (var z in columns) foreach (var y in new[] { -9.64f, -7.76f, -5.88f }) yield return new Vector3(55.9f, y, z);
    }

    [Fact]
    public void The_boundary_is_the_seventy_two_listed_blocks_in_order_and_an_empty_board_still_gets_them()
    {
        CellCreate grid = null!;
        Build(scene =>
        {
            var block = scene.World.CreateTemplate("block");
            block.AddComponent<BounderPlane>();
            grid = scene.CreateObject("Grid").AddComponent<CellCreate>();
            grid.collisionObject = block;
        });
        var listed = ListedBoundary().ToList();
        var built = grid.World.FindAll<BounderPlane>().Select(b => b.Node.Position).ToList();
        Assert.Equal(72, listed.Count);
        Assert.Equal(72, built.Count);
        for (int i = 0; i < listed.Count; i++)
            Assert.True(Vector3.Distance(listed[i], built[i]) < 1e-4f, $"block {i}: {built[i]}, listed {listed[i]}");
        Assert.Empty(grid.GetStartObjects());
    }

    [Fact]
    public void Every_piece_at_start_up_is_fixed_and_no_later_one()
    {
        CellCreate grid = null!;
        Pipe a = null!, b = null!;
        var kit = Build(scene =>
        {
            grid = scene.CreateObject("Grid").AddComponent<CellCreate>();
            a = Piece(scene, "SmallPipe", 0f, At(0, 0));
            b = Piece(scene, "FoldedPipe", 90f, At(3, 3));
        });
        // The grid was added before either piece, so it can only have gathered them later than its
        // own creation.
        Assert.Equal(new[] { a, b }, grid.GetStartObjects());
        Assert.True(a.IsStartPipe() && b.IsStartPipe());
        var later = Piece(kit.World.Scene, "SmallPipe", 0f, At(-3, -3));
        Assert.False(later.IsStartPipe());
        Assert.DoesNotContain(later, grid.GetStartObjects());
        // This grid was given no collisionObject, which is reported once and does not stop the
        // pieces from being fixed.
        Assert.Equal(1, kit.WarningsContaining("collisionObject"));
    }
}
