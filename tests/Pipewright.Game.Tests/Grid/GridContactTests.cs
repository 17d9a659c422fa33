/*
 * Checks what touching does to grid pieces: settling on a cell, removal by a fixed piece or a
 * boundary block, and the upkeep of the static list of dropped pieces. Each test builds a scene
 * through GridKit, adds pieces between frames and steps a few frames so that contacts are handled.
 * A piece counts as loose until it settles or SetStartPipeTrue fixes it.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.GridPrototype;
using static Pipewright.Game.Tests.Grid.GridKit;

namespace Pipewright.Game.Tests.Grid;

[Collection(nameof(GridKit))] // the dropped-piece list is process-wide
public sealed class GridContactTests
{
    [Fact]
    public void A_loose_piece_on_a_cell_settles_there_and_a_fixed_piece_is_pulled_by_nothing_else()
    {
        var kit = Build(scene => Cell(scene, 2, 3));
        // The cell's box covers y 1.5 to 2.5 and z 2.5 to 3.5, so the piece touches it off centre
        // and has to end exactly at (2, 3).
        var piece = Piece(kit.World.Scene, "SmallPipe", 0f, At(2.3f, 2.8f));
        kit.Host.Step(4);
        Assert.True(piece.IsStartPipe());
        Assert.Equal(At(2, 3), piece.Node.Position);

        // A runner and a fixed neighbour touching it leave it where it is.
        Runner(kit.World.Scene, At(2.2f, 3.1f), "sideways");
        var neighbour = Piece(kit.World.Scene, "SmallPipe", 0f, At(2.25f, 3f));
        // Fixed before the next step; a loose piece here would be removed by the settled one it
        // touches. The two boxes overlap from y 2.1 to 2.15.
        neighbour.SetStartPipeTrue();
        kit.Host.Step(4);
        Assert.Equal(At(2, 3), piece.Node.Position);
        Assert.False(neighbour.IsDestroyed);
        Assert.False(piece.IsDestroyed);
    }

    [Fact]
    public void A_fixed_piece_removes_a_loose_piece_that_touches_it()
    {
        Pipe standing = null!;
        var kit = Build(scene =>
        {
            scene.CreateObject("Grid").AddComponent<CellCreate>();
            standing = Piece(scene, "SmallPipe", 0f, At(0, 0));
        });
        var dropped = Piece(kit.World.Scene, "SmallPipe", 90f, At(0.1f, 0f));
        // Piece does not enter itself in the list, so it is added by hand; otherwise the later
        // check that it has left the list would prove nothing.
        ArraysAddPipes.setPipes.Add(dropped);
        kit.Host.Step(2);
        Assert.True(dropped.IsDestroyed);
        Assert.DoesNotContain(dropped, ArraysAddPipes.setPipes);
        Assert.False(standing.IsDestroyed);
    }

    [Fact]
    public void A_boundary_block_removes_fixed_and_loose_pieces_and_ignores_runners()
    {
        var kit = Build(scene =>
        {
            var block = scene.CreateObject("Block");
            // The block is 0.4 thick and centred 0.2 behind the board plane, so its near face lies
            // on that plane and cuts into pieces that reach 0.1 to either side of it.
            block.Node.Position = new Vector3(CellCreate.X + 0.2f, 0, 0);
            block.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 3f, 3f);
            block.AddComponent<BounderPlane>();
        });
        var loose = Piece(kit.World.Scene, "SmallPipe", 0f, At(0, 0.5f));
        var fixedPiece = Piece(kit.World.Scene, "SmallPipe", 0f, At(0, -0.5f));
        fixedPiece.SetStartPipeTrue();
        ArraysAddPipes.setPipes.Add(loose);
        ArraysAddPipes.setPipes.Add(fixedPiece);
        // Placed clear of both pieces, so the block is the only thing the runner touches.
        var runner = Runner(kit.World.Scene, At(0.5f, 0), "left");
        kit.Host.Step(2);
        Assert.True(loose.IsDestroyed);
        Assert.True(fixedPiece.IsDestroyed);
        Assert.DoesNotContain(loose, ArraysAddPipes.setPipes);
        Assert.DoesNotContain(fixedPiece, ArraysAddPipes.setPipes);
        Assert.False(runner.IsDestroyed);
    }

    [Fact]
    public void Loading_a_scene_clears_the_dropped_pieces()
    {
        var kit = Build(scene => scene.CreateObject("Registry").AddComponent<ArraysAddPipes>());
        var piece = Piece(kit.World.Scene, "SmallPipe", 0f, At(0, 0));
        ArraysAddPipes.setPipes.Add(piece);
        // Loading the same scene again builds a new registry, while the static list outlives the
        // old scene and still holds the piece until then.
        Assert.True(kit.World.LoadSceneNow(0));
        Assert.Empty(ArraysAddPipes.setPipes);
    }
}
