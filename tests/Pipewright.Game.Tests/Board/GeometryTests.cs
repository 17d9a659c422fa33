/*
 * Casts single rays on small started boards and checks which object each one meets first. The
 * helpers find a piece's opening by its direction and return the first object hit, so a test can
 * compare it with the neighbour, place or rock it expects. Ray lengths and layer masks are part of
 * what is checked: the same start and direction may meet a different object, or none, when either
 * changes. A change to the templates' colliders or to the cell spacing can therefore break these
 * tests without any rule having changed.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Water;
using static Pipewright.Game.Tests.Board.TestBoards;

namespace Pipewright.Game.Tests.Board;

/// <summary>The board layout makes each ray of the rules meet what it is meant to, and nothing nearer.</summary>
[Collection(BoardCollection.Name)]
public class GeometryTests
{
    static readonly Vector3 ScreenRight = -Vector3.UnitZ;
    static readonly Vector3 ScreenLeft = Vector3.UnitZ;

    /// <summary>
    /// The supply is one straight that these tests ignore. Started runs the board past the moment
    /// the current place is named, which the source test reads.
    /// </summary>
    static TestBoard Static(params string[] map) => Load(map, [new Supply('-', 1)], withSource: map.Any(r => r.IndexOfAny(['>', '<', '^', 'v']) >= 0)).Started();

    /// <summary>
    /// For unit directions the dot product is 1 when they agree and 0 a quarter turn apart, so 0.99
    /// only absorbs rounding. Single throws if the piece has no opening that way, or two.
    /// </summary>
    static ConnectionController Opening(TestBoard board, int row, int column, Vector3 facing) =>
        board.PieceAt(row, column).ConnectionControllers.Single(c => Vector3.Dot(c.Direction, facing) > 0.99f);

    static SceneObject? First(TestBoard board, Vector3 from, Vector3 direction, float length = float.PositiveInfinity, int mask = Physics.AllLayers) =>
        board.World.Physics.Raycast(from, direction, out var hit, length, mask) ? hit.Object : null;

    [Fact]
    public void A_joint_ray_meets_the_facing_opening_of_the_neighbour_but_not_across_an_empty_place()
    {
        // Pieces stand in columns 0, 1 and 3, and column 2 is a free place. The first pair forms a
        // joint, while the piece in column 1 looks across the gap at column 3.
        using var board = Static("--.-");
        var right = Opening(board, 0, 0, ScreenRight);
        var facing = Opening(board, 0, 1, ScreenLeft);
        Assert.Same(facing.Object, First(board, right.Node.Position, right.Direction, BoardAxes.JointRay));
        Assert.Same(facing.Object, First(board, right.Node.Position, right.Direction)); // the onward ray too, before the neighbour's box or place

        var acrossGap = Opening(board, 0, 1, ScreenRight);
        var hit = First(board, acrossGap.Node.Position, acrossGap.Direction, BoardAxes.JointRay);
        // The short ray may hit nothing at all; the null tag then passes as well, since the rule
        // is only that no opening is met.
        Assert.NotEqual(BoardAxes.ConnectionTag, hit?.Tag);
        Assert.Same(board.PlaceAt(0, 2).Object, First(board, acrossGap.Node.Position, acrossGap.Direction)); // the free place it faces
    }

    [Fact]
    public void A_place_sees_the_piece_standing_on_it_and_nothing_of_its_neighbours()
    {
        using var board = Static("-.");
        // A piece stands one unit from its place along Left, so a ray of length 2 reaches it with
        // room to spare.
        Assert.Same(board.PieceAt(0, 0).Object, First(board, board.PlaceAt(0, 0).Node.Position, BoardAxes.Left, 2f));
        Assert.Null(First(board, board.PlaceAt(0, 1).Node.Position, BoardAxes.Left, 2f));
        Assert.Equal(Enums.SelectionStatus.CannotBeSelected, board.PieceAt(0, 0).SelectionStatus);
    }

    [Fact]
    public void The_source_sees_the_first_opening_within_a_joint_and_the_first_place_beyond()
    {
        using (var board = Static(">-"))
        {
            var source = board.Get<StartConnectionController>();
            // Source and opening must see each other, so the joint holds whichever side casts the
            // ray.
            Assert.Same(Opening(board, 0, 1, ScreenLeft).Object, First(board, source.Node.Position, source.Direction, BoardAxes.JointRay));
            Assert.Same(source.Object, First(board, Opening(board, 0, 1, ScreenLeft).Node.Position, ScreenLeft, BoardAxes.JointRay));
        }
        using (var board = Static(">."))
        {
            var source = board.Get<StartConnectionController>();
            Assert.Same(board.PlaceAt(0, 1).Object, First(board, source.Node.Position, source.Direction));
            Assert.Same(board.PlaceAt(0, 1), board.Places.CurrentPlaceController);
        }
    }

    [Fact]
    public void The_elbow_sees_a_place_beside_it_and_an_obstacle_before_an_opening_only_nearby()
    {
        // The elbow in column 1 opens up and right. One rock is directly to its left, the other
        // two cells to its right, and a place lies directly below.
        using var board = Static(
            "#L #",
            " . .");
        var elbow = board.PieceAt(0, 1);
        Assert.Same(board.PlaceAt(1, 1).Object, First(board, elbow.Node.Position, -Vector3.UnitY, 1.2f, BoardAxes.PlaceMask));
        Assert.Null(First(board, elbow.Node.Position, ScreenRight, 1.2f, BoardAxes.PlaceMask)); // the place two cells away is out of reach

        var right = Opening(board, 0, 1, ScreenRight);
        Assert.Equal(BoardAxes.ObstacleTag, First(board, right.Node.Position, right.Direction, 2f, BoardAxes.ObstacleMask)?.Tag);
        // Cast backwards from the right opening, the ray passes the elbow's own centre and reaches
        // the rock on its closed side, hence the longer reach of 3.
        Assert.Equal(BoardAxes.ObstacleTag, First(board, right.Node.Position, -right.Direction, 3f, BoardAxes.ObstacleMask)?.Tag);
        var up = Opening(board, 0, 1, Vector3.UnitY);
        Assert.Null(First(board, up.Node.Position, up.Direction, 2f, BoardAxes.ObstacleMask));

        // Here the rock is four cells from the elbow, beyond the reach of 2 that found it two
        // cells away above.
        using var far = Static("L   #");
        var farRight = Opening(far, 0, 0, ScreenRight);
        Assert.Null(First(far, farRight.Node.Position, farRight.Direction, 2f, BoardAxes.ObstacleMask));
    }

    [Fact]
    public void A_supply_piece_sees_its_supply_place_and_taps_meet_pieces_and_places()
    {
        using var board = Load([">."], [new Supply('-', 1), new Supply('L', 1)]).Started();
        // Supply places are named from "1" while StartingPipes counts from 0, so index 0 must see
        // "1".
        for (int i = 0; i < 2; i++)
            Assert.Equal((i + 1).ToString(), First(board, board.Manager.StartingPipes[i]!.Node.Position, BoardAxes.Right)?.Name);

        var camera = board.Camera;
        Vector2 Screen(Vector3 world) { var p = camera.WorldToScreenPoint(world); return new(p.X, p.Y); }
        var supplyRay = camera.ScreenPointToRay(Screen(board.Manager.StartingPipes[0]!.Node.Position));
        Assert.Same(board.Manager.StartingPipes[0], First(board, supplyRay.Origin, supplyRay.Direction));
        // Aims where a piece would stand on the empty cell. The camera looks straight along the
        // line from piece to place, so the ray goes on to the place behind.
        var placeRay = camera.ScreenPointToRay(Screen(TestBoards.PieceAt(0, 1)));
        Assert.Same(board.PlaceAt(0, 1).Object, First(board, placeRay.Origin, placeRay.Direction, 100f, BoardAxes.PlaceMask));
    }
}
