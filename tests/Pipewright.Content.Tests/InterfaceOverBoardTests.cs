/*
 * Plays two levels in a headless host and taps screen points where an open panel and a board place
 * overlap. Each test notes the piece's rotation, proves with AssertOver that the point lies inside
 * the panel, taps it, waits out the time of a turn and compares. Board positions go through the
 * session's camera, which puts them in the same screen coordinates as the panel rects.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Level;
using Pipewright.Game.Rules;

namespace Pipewright.Content.Tests;

/// <summary>A press on a panel or pop-up that lies over the board belongs to the panel: the board behind it does not turn.</summary>
public class InterfaceOverBoardTests
{
    const string Frame = LevelBuilder.FrameName + "/";

    static void TapUi(LevelSession session, string path)
    {
        var centre = session.World.Find(Frame + path)!.GetComponent<UiRect>()!.ScreenRect.Center;
        session.Host.Input.Tap(centre);
        session.Host.Step(2);
    }

    static Vector2 ScreenOf(LevelSession session, string path)
    {
        var p = session.Camera.WorldToScreenPoint(session.World.Find(path)!.Node.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Tells a moved layout from a leaking tap: if the panel no longer covered the point, the tap
    /// would rightly turn the piece and the rotation check would fail for the wrong reason.
    /// </summary>
    static void AssertOver(LevelSession session, string uiPath, Vector2 point)
    {
        var rect = session.World.Find(Frame + uiPath)!.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(rect.Contains(point), $"{point} is not under {uiPath} {rect}");
    }

    [Fact]
    public void A_tap_on_the_open_settings_panel_does_not_turn_the_piece_behind_it()
    {
        using var session = LevelSession.Open(Repository.Content, "level_01", LevelCheck.DefaultSeed);
        session.Play(new Move(2, 0));
        var piece = Assert.Single(session.Manager.PlacedPipes);
        var before = piece.Node.Rotation;

        TapUi(session, "Canvas/Hud/Settings Button");
        var place = ScreenOf(session, "Board/Place 1,2");
        AssertOver(session, "Canvas/Settings/Panel", place);
        session.Host.Input.Tap(place);
        // A turn takes time to show in the node's rotation, so compare only after it would have
        // settled.
        session.Host.StepSeconds(LevelSession.TurnSettle);
        Assert.Equal(before, piece.Node.Rotation);

        // With the panel closed the same point turns it.
        TapUi(session, "Canvas/Settings/Panel/Close");
        // Proves the first tap was stopped by the panel and did not simply miss the piece.
        session.Host.Input.Tap(place);
        session.Host.StepSeconds(LevelSession.TurnSettle);
        Assert.NotEqual(before, piece.Node.Rotation);
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void After_a_loss_a_tap_on_the_pop_up_leaves_the_board_as_it_was()
    {
        // The second straight lands across at the corner: it faces nothing on, and turned upright it is dry.
        using var session = LevelSession.Open(Repository.Content, "level_04", LevelCheck.DefaultSeed);
        session.Play(new Move(0, 0));
        session.Play(new Move(0, 0));
        Assert.True(session.Lost, string.Join(", ", session.Finishes));
        var lose = session.World.Find(Frame + "Canvas/Lose")!.GetComponent<FinishView>()!;
        Assert.True(session.Host.StepUntil(() => lose.IsShown, 120));

        var piece = session.Manager.PlacedPipes[^1];
        var before = piece.Node.Rotation;
        var place = ScreenOf(session, "Board/Place 2,2");
        AssertOver(session, "Canvas/Lose/Panel/Box", place);
        session.Host.Input.Tap(place);
        session.Host.StepSeconds(LevelSession.TurnSettle);
        Assert.Equal(before, piece.Node.Rotation);
        // The tap must not end the level a second time either.
        Assert.Single(session.Finishes);
        Assert.Empty(session.Errors);
    }
}
