/*
 * Checks the button panel from filling its slots to dropping a piece on the board. Panel builds a
 * camera, a registry of piece templates and a canvas whose GenerateButtons fills three slots.
 * Pressing a button creates a piece, held in the registry's grabObject; moving the pointer drags
 * it, and releasing either destroys it or adds it to the static setPipes list. Pointer input takes
 * effect only when the host steps, so each press, move or release is followed by a step before
 * anything is checked.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.GridPrototype;
using static Pipewright.Game.Tests.Grid.GridKit;

namespace Pipewright.Game.Tests.Grid;

[Collection(nameof(GridKit))] // the dropped-piece list is process-wide
public sealed class GridPanelTests
{
    /// <summary>A camera looking along +X at the board, an overlay canvas with the panel at the bottom, buttons and pieces.</summary>
    static GridKit Panel(int width = 1080, int height = 1920, float firstAngle = 0f, int buttonTemplates = 3,
        string buttonTag = "ButtonSmallPipe1", int pieceTemplates = 13, Action<Scene>? more = null)
    {
        return Build(scene =>
        {
            var world = scene.World;
            var camera = scene.CreateObject("Camera");
            camera.Node.Position = new Vector3(CellCreate.X - 20f, 0, 0);
            camera.Node.Rotation = Rotations.Euler(0, 90, 0);
            var cam = camera.AddComponent<Camera>();
            // With an orthographic view along X, the held piece's offset in X does not shift it on
            // the screen, so the pointer checks need to undo only its offset in Y.
            cam.Orthographic = true;
            cam.OrthographicSize = 8f;

            var piece = world.CreateTemplate("piece");
            piece.Tag = "SmallPipe";
            piece.AddComponent<Pipe>();
            AddBody(piece);
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.2f);
            var registry = scene.CreateObject("Registry").AddComponent<ArraysAddPipes>();
            // One template fills every place, since only the index matters here: 13 entries give
            // indices 0 to 12, and 12 is the one ButtonTriplePipe asks for.
            for (int i = 0; i < pieceTemplates; i++) registry.templatePipes.Add(piece);

            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            var panel = scene.CreateObject("Panel", canvas);
            var rect = panel.AddComponent<UiRect>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
            rect.Pivot = new Vector2(0.5f, 0f);
            panel.AddComponent<UiImage>();
            var buttons = panel.AddComponent<GenerateButtons>();
            // The first fill uses this angle; later fills use the one drawn during the fill
            // before.
            buttons.angle = firstAngle;
            for (int i = 0; i < buttonTemplates; i++)
            {
                var button = world.CreateTemplate($"button{i}");
                // The tag decides which piece a button makes, so a test can pass an unknown tag or
                // one whose template index is beyond the list.
                button.Tag = buttonTag;
                button.AddComponent<UiRect>().Size = new Vector2(100, 60);
                button.AddComponent<UiImage>();
                button.AddComponent<ClickOnPlayerPipes>();
                buttons.buttonTemplates.Add(button);
            }
            scene.CreateObject("Grid").AddComponent<CellCreate>();
            more?.Invoke(scene);
        }, width: width, height: height);
    }

    static GenerateButtons PanelOf(GridKit kit) => kit.World.FindFirst<GenerateButtons>()!;
    static ArraysAddPipes Registry(GridKit kit) => kit.World.FindFirst<ArraysAddPipes>()!;
    /// <summary>
    /// In screen pixels, so it can be passed to the pointer input as it is.
    /// </summary>
    static Vector2 CentreOf(SceneObject button) => button.GetComponent<UiRect>()!.ScreenCenter;

    [Fact]
    public void Each_fill_puts_one_button_in_each_slot_turned_by_the_angle_drawn_before()
    {
        var kit = Panel();
        var panel = PanelOf(kit);
        for (int fill = 0; fill < 6; fill++)
        {
            var positions = panel.CreatedButtonsList.Select(b => b.GetComponent<UiRect>()!.Position.X).OrderBy(x => x);
            Assert.Equal(new[] { -105f, 0f, 105f }, positions);
            // The angle is read back from a rotation and carries float error, so it is snapped to
            // 179 or to the nearest whole degree before the exact lookup.
            Assert.All(panel.CreatedButtonsList, b => Assert.Contains(b.Node.LocalEulerAngles.Z is var z && MathF.Abs(z - 179f) < 0.01f ? 179f : MathF.Round(z), new[] { 0f, 90f, 179f, 270f }));
            // The flag only asks for a refill, which happens in the next step. The first round
            // therefore checks the fill made while building.
            panel.createNewButtons = true;
            kit.Host.Step();
        }
        // 1080×1920 at reference 1080×1920: a third of the width and an eighth of the height, in reference units.
        Assert.Equal(new Vector2(360, 240), panel.GetComponent<UiRect>()!.Size);
    }

    [Fact]
    public void The_panel_size_is_converted_to_reference_units()
    {
        var kit = Panel(width: 540, height: 960);
        // A third of 540 and an eighth of 960 are 180 by 120 pixels; at half the reference size
        // that is again 360 by 240 units.
        Assert.Equal(new Vector2(360, 240), PanelOf(kit).GetComponent<UiRect>()!.Size);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void A_dragged_piece_stays_under_the_pointer_at_a_fixed_offset_at_any_window_size(int width, int height)
    {
        var kit = Panel(width, height);
        // Starting from the rightmost button makes the first move, to x = 2, cross nearly the
        // whole window.
        var button = PanelOf(kit).CreatedButtonsList.OrderBy(b => CentreOf(b).X).Last();
        var press = CentreOf(button);
        var camera = kit.World.FindFirst<Camera>()!;
        kit.Host.Input.Press(press);
        kit.Host.Step();
        var piece = Registry(kit).grabObject!;
        // While held, the piece floats 0.6 in front of the board plane, on the camera's side.
        Assert.Equal(CellCreate.X - 0.6f, piece.Node.Position.X, 4);
        // Far across the window from the right-hand button, near the top, and back: the piece keeps up.
        foreach (var to in new[] { new Vector2(2, height - 2), new Vector2(width * 0.5f, height * 0.8f), new Vector2(width - 3, 40) })
        {
            kit.Host.Input.Move(to);
            kit.Host.Step();
            // The piece is held 0.5 above the pointer, so that is taken off before projecting back
            // to pixels.
            var seen = camera.WorldToScreenPoint(piece.Node.Position - new Vector3(0, 0.5f, 0));
            Assert.Equal(to.X, seen.X, 1);
            Assert.Equal(to.Y, seen.Y, 1);
            Assert.Equal(CellCreate.X - 0.6f, piece.Node.Position.X, 4);
        }
        var click = button.GetComponent<ClickOnPlayerPipes>()!;
        // A number equals its own rounding only when it is whole, so this checks that Y is
        // snapped.
        Assert.Equal(MathF.Round(click.V3LigthSquare.Y), click.V3LigthSquare.Y);
    }

    [Fact]
    public void The_piece_is_created_under_the_press_on_the_board_plane()
    {
        var kit = Panel();
        var press = CentreOf(PanelOf(kit).CreatedButtonsList[0]);
        kit.Host.Input.Press(press);
        kit.Host.Step();
        var camera = kit.World.FindFirst<Camera>()!;
        // No move follows the press, so the piece has to be in place in the very frame that
        // creates it.
        var p = Registry(kit).grabObject!.Node.Position - new Vector3(0, 0.5f, 0);
        var seen = camera.WorldToScreenPoint(p);
        Assert.Equal(press.X, seen.X, 1);
        Assert.Equal(press.Y, seen.Y, 1);
    }

    [Fact]
    public void A_release_over_the_interface_throws_the_piece_away_and_one_elsewhere_drops_it_once()
    {
        var kit = Panel();
        var press = CentreOf(PanelOf(kit).CreatedButtonsList[0]);
        // The list is static, so the throw-away is checked against the count at this point and not
        // against zero.
        int before = ArraysAddPipes.setPipes.Count;

        kit.Host.Input.Press(press);
        kit.Host.Step();
        var thrown = Registry(kit).grabObject!;
        kit.Host.Input.Move(press + new Vector2(0, 20));
        kit.Host.Step();
        kit.Host.Input.Release(press + new Vector2(0, 20)); // still over the panel
        kit.Host.Step();
        Assert.True(thrown.IsDestroyed);
        Assert.Equal(before, ArraysAddPipes.setPipes.Count);

        kit.Host.Input.Press(press);
        kit.Host.Step();
        var dropped = Registry(kit).grabObject!;
        // The panel is 240 pixels high at this window size and sits at the bottom, so 600 pixels
        // up is clear of it.
        kit.Host.Input.Move(press + new Vector2(0, 600));
        kit.Host.Step();
        kit.Host.Input.Release(press + new Vector2(0, 600));
        kit.Host.Step();
        Assert.False(dropped.IsDestroyed);
        // Dropping removes the 0.6 offset and puts the piece on the board plane.
        Assert.Equal(CellCreate.X, dropped.Node.Position.X);
        Assert.Single(ArraysAddPipes.setPipes, p => p.Object == dropped);
    }

    [Fact]
    public void A_piece_destroyed_while_dragged_is_not_dropped()
    {
        var kit = Panel();
        var press = CentreOf(PanelOf(kit).CreatedButtonsList[0]);
        kit.Host.Input.Press(press);
        kit.Host.Step();
        var piece = Registry(kit).grabObject!;
        // Destroyed while the button is still pressed, so the move and the release that follow
        // both meet a piece that is gone.
        kit.World.Destroy(piece);
        kit.Host.Input.Move(press + new Vector2(0, 600));
        kit.Host.Step();
        kit.Host.Input.Release(press + new Vector2(0, 600));
        kit.Host.Step();
        Assert.DoesNotContain(ArraysAddPipes.setPipes, p => p.Object == piece);
    }

    [Fact]
    public void A_half_turned_button_makes_pieces_turned_by_half_a_turn_with_that_figure()
    {
        var kit = Panel(firstAngle: 179f);
        var button = PanelOf(kit).CreatedButtonsList[0];
        Assert.Equal(179f, button.GetComponent<UiRect>()!.Turn, 3);
        kit.Host.Input.Press(CentreOf(button));
        kit.Host.Step();
        var pipe = Registry(kit).grabObject!.GetComponent<Pipe>()!;
        // The button is turned by 179 degrees, but its piece has to get a full 180.
        Assert.Equal(180f, pipe.rotationObject);
        Assert.Equal(new[] { -1, 0, 1, 0, -1 }, pipe.figure);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(Turn(180f), pipe.Node.Rotation)) > 0.99999f);
    }

    [Fact]
    public void Pieces_settling_together_refill_the_panel_once_and_a_new_button_works_in_its_first_frame()
    {
        // The cells are three units apart, so the two pieces settle without touching each other.
        var kit = Panel(more: scene => { Cell(scene, 0, 0); Cell(scene, 0, 3); });
        var panel = PanelOf(kit);
        // Copied, because the refill changes the panel's own list and the old buttons are needed
        // for the check below.
        var first = panel.CreatedButtonsList.ToList();
        Piece(kit.World.Scene, "SmallPipe", 0f, At(0, 0));
        Piece(kit.World.Scene, "SmallPipe", 0f, At(0, 3));
        int buttonsBefore = kit.World.FindAll<ClickOnPlayerPipes>().Count;
        // Both settle in the same physics step; the panel refills in that frame's own step.
        Assert.True(kit.Host.StepUntil(() => kit.World.FindAll<Pipe>().All(p => p.IsStartPipe()), 20));
        Assert.All(first, b => Assert.True(b.IsDestroyed));
        Assert.Equal(3, panel.CreatedButtonsList.Count);
        // An unchanged total shows that the old buttons are gone and that two pieces settling did
        // not add a second set of three.
        Assert.Equal(buttonsBefore, kit.World.FindAll<ClickOnPlayerPipes>().Count);

        // No step lies between the refill and this press, so the new button is used in its first
        // frame.
        kit.Host.Input.Press(CentreOf(panel.CreatedButtonsList[1]));
        kit.Host.Step();
        Assert.NotNull(Registry(kit).grabObject);
        Assert.Equal(CellCreate.X - 0.6f, Registry(kit).grabObject!.Node.Position.X, 4);
    }

    [Theory]
    [InlineData(2, "ButtonSmallPipe1", 13, "three button templates")]
    [InlineData(3, "ButtonSpoon", 13, "ButtonSpoon")]
    [InlineData(3, "ButtonTriplePipe", 5, "no piece template 12")]
    public void A_bad_panel_set_up_is_one_warning_naming_what_is_missing(int buttons, string tag, int pieces, string named)
    {
        var kit = Panel(buttonTemplates: buttons, buttonTag: tag, pieceTemplates: pieces);
        var panel = PanelOf(kit);
        // Three rounds of refilling and tapping run into the same fault repeatedly, so a warning
        // given each time would show in the count.
        for (int i = 0; i < 3; i++)
        {
            panel.createNewButtons = true;
            // With too few button templates there may be no button to tap.
            if (panel.CreatedButtonsList.Count > 0) kit.Host.Input.Tap(CentreOf(panel.CreatedButtonsList[0]));
            kit.Host.Step(3);
        }
        Assert.Equal(1, kit.WarningsContaining(named));
        Assert.Empty(kit.Log.Errors);
    }
}
