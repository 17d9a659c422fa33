/*
 * Checks the timing of a place's colour reset and where the two markers stand as play advances.
 * The colour test drives one place directly and overwrites its colour between steps, so a late
 * write would show. The marker test steps frame by frame from the board's start until the first
 * place is named, then makes one pick and compares both markers with positions computed from the
 * map.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Board;
using static Pipewright.Game.Tests.Board.TestBoards;

namespace Pipewright.Game.Tests.Board;

[Collection(BoardCollection.Name)]
public class PlaceAndMarkerTests
{
    [Fact]
    public void Colour_resets_started_close_together_write_the_normal_colour_once()
    {
        using var board = Load([">.."], [new Supply('-', 1)]).Started();
        var place = board.PlaceAt(0, 2);
        var renderer = place.GetComponent<MeshRenderer>()!;
        var highlight = new Color(1, 0, 0, 1);
        void Highlight() => renderer.PropertyBlock.SetColor("_SelectionColor", highlight);

        Highlight();
        place.SetNormalColor();
        board.Host.Step(2);
        place.SetNormalColor();
        board.Host.StepSeconds(0.05f);
        // Each check passes the opposite colour as the second argument, so merely getting that
        // argument back would fail.
        Assert.Equal(place.StartColor, renderer.ResolveColor("_SelectionColor", highlight));

        Highlight();
        board.Host.StepSeconds(0.1f); // the later reset was stopped by the first to finish
        Assert.Equal(highlight, renderer.ResolveColor("_SelectionColor", place.StartColor));
    }

    [Fact]
    public void The_markers_follow_the_current_place_and_the_newest_piece()
    {
        // Started is left out because it would run past the 0.1 s moment measured below.
        using var board = Load([">..."], [new Supply('-', 3)]);
        var next = board.Object("Next Marker");
        var current = board.Object("Piece Marker");
        double start = board.Time; // the board's first frame
        while (board.Places.CurrentPlaceController == null && board.Time < 1) board.Host.Step();
        Assert.InRange(board.Time - start, 0.1 - 1e-6, 0.1 + 1e-6);
        Assert.Same(board.PlaceAt(0, 1), board.Places.CurrentPlaceController);
        // A piece stands a full unit along Left from its place, so the marker sits just over
        // halfway there.
        AssertNear(PlaceAt(0, 1) + 0.54f * BoardAxes.Left, next.Node.Position);

        board.Pick(0, '-');
        var piece = board.StandingAt(0, 1)!;
        Assert.Same(board.PlaceAt(0, 2), board.Places.CurrentPlaceController);
        Assert.True(next.ActiveSelf);
        AssertNear(PlaceAt(0, 2) + 0.54f * BoardAxes.Left, next.Node.Position);
        AssertNear(piece.Node.Position + 0.3f * BoardAxes.Right, current.Node.Position);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
