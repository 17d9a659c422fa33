using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Water;
using static Pipewright.Game.Tests.Board.TestBoards;

namespace Pipewright.Game.Tests.Board;

/// <summary>What the board tells the player: where the newest piece is, when to turn it, which piece lost.</summary>
[Collection(BoardCollection.Name)]
public class PlayerFeedbackTests
{
    // An elbow after the source, with free places below it: shown as 'J' it opens up (off the board)
    // and left (the source); one quarter turn makes it '7', opening down to the free places below.
    static readonly string[] Corner = [">..", " . ", " . "];

    static bool SupplyOpen(TestBoard board) =>
        board.Manager.StartingPipes.All(p => p!.GetComponent<BoxCollider>()!.Enabled);

    static int PiecesOn(TestBoard board, int row, int column) =>
        board.World.FindAll<PipeController>().Count(p => Vector3.Distance(p.Node.Position, PieceAt(row, column)) < 0.01f);

    [Fact]
    public void A_piece_that_faces_no_free_place_closes_the_supply_until_a_turn_finds_one()
    {
        using var board = Load(Corner, [new Supply('L', 3), new Supply('-', 3)]).Started();
        board.Pick(0, 'J');
        var elbow = board.StandingAt(0, 1)!;
        Assert.True(elbow.IsScanned);
        // The current place is still the elbow's own: a pick now would land on it.
        Assert.Same(board.PlaceAt(0, 1), board.Places.CurrentPlaceController);
        Assert.False(SupplyOpen(board));
        Assert.False(board.Object("Next Marker").ActiveSelf);

        board.TapSupply(1);
        board.Host.StepSeconds(1.1f);
        Assert.Equal(1, PiecesOn(board, 0, 1));
        Assert.Single(board.World.FindAll<PipeController>(), p => p.Object.Name.StartsWith("Pipe ", StringComparison.Ordinal));

        board.TapPlace(0, 2); // any place turns the newest piece: 'J' becomes '7'
        board.Host.StepSeconds(1.2f);
        Assert.Same(board.PlaceAt(1, 1), board.Places.CurrentPlaceController);
        Assert.True(SupplyOpen(board));
        board.Pick(1, '|');
        Assert.Equal(1, PiecesOn(board, 0, 1));
        Assert.Equal(1, PiecesOn(board, 1, 1));
        Assert.Empty(board.Finishes);
    }

    [Fact]
    public void The_hint_to_turn_shows_with_a_pulse_on_the_piece_while_the_supply_is_closed()
    {
        using var board = Load(Corner, [new Supply('L', 3)]).Started();
        var hint = board.Get<TurnHint>();
        Assert.False(hint.IsShown);

        board.Pick(0, 'J');
        var elbow = board.StandingAt(0, 1)!;
        Assert.True(hint.IsShown);
        Assert.Same(elbow, hint.Piece);
        var body = elbow.Object.GetComponent<MeshRenderer>()!;
        var brightness = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            board.Host.Step();
            brightness.Add(body.PropertyBlock.TryGetFloat("_ColorBlicker", out var b) ? b : 0.5f);
        }
        Assert.InRange(brightness.Min(), 0.5f, 0.55f);
        Assert.InRange(brightness.Max(), 0.7f, TurnHint.PulsePeak);

        board.TapPlace(0, 2); // '7': a way on, the supply opens
        board.Host.StepSeconds(1.2f);
        Assert.False(hint.IsShown);
        Assert.Null(hint.Piece);
        Assert.True(body.PropertyBlock.TryGetFloat("_ColorBlicker", out var rest) && rest == 0.5f);
    }

    // The other two ways the supply closes for a turn: the newest piece is dry (a straight across the
    // water's way), or one of its openings faces a rock (an elbow turned up into it, free places below).
    [Theory]
    [InlineData("dry", new[] { ">..", " . " }, '|', 0)]
    [InlineData("facing a rock", new[] { " # ", ">. ", " . " }, 'J', 1)]
    public void The_hint_to_turn_shows_when_the_newest_piece_is(string why, string[] map, char shown, int row)
    {
        using var board = Load(map, [new Supply(shown == '|' ? '|' : 'L', 3)]).Started();
        var hint = board.Get<TurnHint>();
        board.Pick(0, shown);
        Assert.Empty(board.Finishes);
        Assert.False(SupplyOpen(board), why);
        Assert.True(hint.IsShown, why);
        Assert.Same(board.StandingAt(row, 1), hint.Piece);
    }

    [Fact]
    public void No_hint_after_the_level_is_won()
    {
        using var board = Load([">.E"], [new Supply('-', 3)]).Started();
        var shown = new List<bool>();
        board.Bus.Sub<PipesManager.OnSupplyDecided>(s => shown.Add(s.IsOpen));
        board.Pick(0, '-');
        Assert.True(board.Won);
        Assert.Empty(shown); // the winning piece faces the drain, no free place: the level is over, nothing to teach
        Assert.False(board.Get<TurnHint>().IsShown);
    }

    [Fact]
    public void The_piece_that_lost_is_marked_before_the_pop_up()
    {
        using var board = Load([">.#"], [new Supply('-', 3)]).Started();
        var marker = board.Object("Loss Marker");
        Assert.False(marker.ActiveSelf);
        Color? tintAtLoss = null;
        bool markerAtLoss = false;
        board.Bus.Sub<Pipewright.Game.Level.FinishLevelHandler.FinishSignal>(s =>
        {
            if (s.IsWin || tintAtLoss != null) return;
            var piece = board.StandingAt(0, 1)!;
            tintAtLoss = piece.Object.GetComponent<MeshRenderer>()!.PropertyBlock.TryGetColor("_SelectionColor", out var c) ? c : null;
            markerAtLoss = marker.ActiveSelf && Vector3.Distance(marker.Node.Position, piece.Node.Position + 0.7f * BoardAxes.Left) < 1e-4f;
        });
        board.Pick(0, '-'); // faces the rock: no way on
        Assert.True(board.Lost);
        Assert.Equal(DataHandler.LossTint, tintAtLoss);
        Assert.True(markerAtLoss);
        Assert.False(board.Get<TurnHint>().IsShown);
    }

    [Fact]
    public void The_piece_marker_stands_beside_the_newest_piece_from_the_moment_it_lands()
    {
        using var board = Load([">...", " .  "], [new Supply('-', 3)]).Started();
        var marker = board.Object("Piece Marker");
        // The first piece joins the source; the second lands dry ('|' across the row's flow).
        foreach (var (glyph, column) in new[] { ('-', 1), ('|', 2) })
        {
            board.OrientSupply(0, glyph);
            board.TapSupply(0);
            int landedFrames = 0;
            for (int i = 0; i < 66; i++)
            {
                board.Host.Step();
                if (board.StandingAt(0, column) is not { } piece) continue;
                landedFrames++;
                var beside = piece.Node.Position + 0.3f * BoardAxes.Right;
                Assert.True(Vector3.Distance(beside, marker.Node.Position) < 1e-4f,
                    $"frame {landedFrames} after landing on column {column}: marker at {marker.Node.Position}, piece at {piece.Node.Position}");
            }
            Assert.True(landedFrames > 30);
        }
        Assert.False(board.StandingAt(0, 2)!.IsScanned);
    }
}
