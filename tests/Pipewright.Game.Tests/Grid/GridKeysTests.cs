using Pipewright.Engine;
using Pipewright.Game.GridPrototype;

namespace Pipewright.Game.Tests.Grid;

[Collection(nameof(GridKit))] // the dropped-piece list is process-wide
public sealed class GridKeysTests
{
    [Fact]
    public void A_number_takes_a_piece_the_arrows_move_it_a_cell_Enter_puts_it_down_and_Escape_throws_one_away()
    {
        var host = GameContent.Open(GameContent.Repository, 3);
        var world = host.World;
        using var log = world.Log.Capture();
        Assert.True(world.LoadSceneNow("grid"));
        host.Step(10);
        var pieces = world.FindFirst<ArraysAddPipes>()!;
        void Key(Key key) { host.Input.KeyTap(key); host.Step(2); }

        Key(Engine.Key.Digit2);
        var held = pieces.grabObject!;
        var start = held.Node.Position;
        Assert.True(world.Ui.Focus.Suspended);
        Key(Engine.Key.Up);
        Key(Engine.Key.Up);
        Key(Engine.Key.Left);
        Assert.Equal(start.Y + 2, held.Node.Position.Y, 0.001f);
        Assert.Equal(start.Z + 1, held.Node.Position.Z, 0.001f); // left on the screen is +Z
        Key(Engine.Key.Enter);
        host.Step(4);
        // Put down on the board, or refused in a puff where it does not fit: either way no longer held.
        Assert.False(world.Ui.Focus.Suspended);
        Assert.True(held.IsDestroyed || ArraysAddPipes.setPipes.Contains(held.GetComponent<Pipe>()!));

        Key(Engine.Key.Digit1);
        var thrown = pieces.grabObject!;
        Assert.False(thrown.IsDestroyed);
        Key(Engine.Key.Escape);
        Assert.True(thrown.IsDestroyed);
        Assert.Empty(log.Errors);
    }
}
