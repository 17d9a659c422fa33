/*
 * Checks which interface element receives pointer input and in what order overlapping elements are
 * hit. Scenes are made of canvases and square pads; the tests either feed presses, moves and
 * releases to the host and step frames, then read the events each pad noted, or query RaycastAt
 * directly. Pointer positions are in screen pixels while pads are laid out in reference units, so
 * offsets halve on the way.
 */
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Ui;

public class UiRoutingTests
{
    /// <summary>An element that records the pointer events it receives.</summary>
    sealed class UiPad : UiElement, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events = new();
        public bool Throw;
        /// <summary>
        /// Notes the event before throwing, so a handler that fails still shows that it was called.
        /// </summary>
        void Note(string e) { Events.Add(e); if (Throw) throw new InvalidOperationException($"pad {e} broke"); }
        public void OnPointerDown(PointerEvent e) => Note("down");
        public void OnPointerUp(PointerEvent e) => Note("up");
        public void OnPointerClick(PointerEvent e) => Note("click");
        public void OnBeginDrag(PointerEvent e) => Note("begin");
        public void OnDrag(PointerEvent e) => Note("drag");
        public void OnEndDrag(PointerEvent e) => Note("end");
    }

    // The default screen is 540×960 pixels for a 1080×1920 canvas: half a pixel per reference unit.
    static readonly Vector2 Centre = new(270, 480);

    static Canvas MakeCanvas(Scene s, string name, int sortOrder = 0)
    {
        var o = s.CreateObject(name);
        o.AddComponent<UiRect>();
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A 200×200 pad <paramref name="offset"/> reference units from the canvas centre.</summary>
    static UiPad MakePad(Scene s, Canvas canvas, string name, Vector2 offset = default)
    {
        var o = s.CreateObject(name, canvas.Object);
        var rect = o.AddComponent<UiRect>();
        rect.Position = offset;
        // On the default screen this is 100 pixels a side, so a pad at the centre spans x 220 to
        // 320 and y 430 to 530.
        rect.Size = new Vector2(200, 200);
        return o.AddComponent<UiPad>();
    }

    [Fact]
    public void Press_drag_and_release_go_to_the_element_pressed_and_a_click_needs_the_release_over_it()
    {
        UiPad a = null!, b = null!;
        var host = TestWorld.WithScene(s =>
        {
            var canvas = MakeCanvas(s, "canvas");
            a = MakePad(s, canvas, "a");
            b = MakePad(s, canvas, "b", new Vector2(300, 0)); // 150 pixels to the right
        });
        // Pad b spans x 370 to 470, so this point at x 420 is inside b and well outside a.
        var overB = Centre + new Vector2(150, 0);
        host.Input.Press(Centre);
        host.Step();
        host.Input.Move(overB);
        host.Step();
        host.Input.Release(overB);
        host.Step();
        // The pad that took the press keeps the pointer: it gets the drag and the release even
        // over b. The release was not over a, so there is no click, and the drag ends after the
        // up.
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, a.Events);
        Assert.Empty(b.Events);

        a.Events.Clear();
        host.Input.Tap(Centre);
        host.Step(2);
        // Without movement no drag begins, and the click follows the up.
        Assert.Equal(new[] { "down", "up", "click" }, a.Events);
        Assert.Empty(b.Events);
    }

    [Fact]
    public void A_pressed_element_switched_off_before_the_release_passes_nothing_to_its_ancestors()
    {
        UiPad outer = null!, inner = null!;
        var host = TestWorld.WithScene(s =>
        {
            var canvas = MakeCanvas(s, "canvas");
            outer = MakePad(s, canvas, "outer");
            var o = s.CreateObject("inner", outer.Object);
            // Lies within outer at the same centre, so the press point is over both pads and the
            // inner one takes it.
            o.AddComponent<UiRect>().Size = new Vector2(100, 100);
            inner = o.AddComponent<UiPad>();
        });
        host.Input.Press(Centre);
        host.Step();
        Assert.Equal(new[] { "down" }, inner.Events);
        // Switched off between press and release, so the release finds its pressed element
        // inactive. Outer must not get an up or a click for a press it did not receive.
        inner.Object.SetActive(false);
        host.Input.Release(Centre);
        host.Step();
        Assert.Empty(outer.Events);
        Assert.Equal(new[] { "down" }, inner.Events);
    }

    [Fact]
    public void A_failing_handler_is_logged_with_its_stack_and_routing_goes_on()
    {
        UiPad pad = null!;
        var host = TestWorld.WithScene(s => pad = MakePad(s, MakeCanvas(s, "canvas"), "pad"));
        pad.Throw = true;
        using var log = host.World.Log.Capture();
        host.Input.Tap(Centre);
        host.Step(2);
        Assert.Equal(new[] { "down", "up", "click" }, pad.Events);
        // One error for each of the three handlers: a throw in the down handler stops neither the
        // up nor the click.
        Assert.Equal(3, log.Errors.Count(l => l.Text.Contains("pad") && l.Text.Contains(" at ")));
    }

    [Fact]
    public void Hits_come_topmost_first_in_the_order_canvases_are_drawn()
    {
        Canvas early = null!, late = null!, cameraCanvas = null!;
        var host = TestWorld.WithScene(s =>
        {
            cameraCanvas = MakeCanvas(s, "camera canvas", sortOrder: 5);
            cameraCanvas.Mode = CanvasMode.Camera;
            cameraCanvas.WorldCamera = s.CreateObject("camera").AddComponent<Camera>();
            MakePad(s, cameraCanvas, "on camera");
            early = MakeCanvas(s, "early");
            MakePad(s, early, "early pad");
            late = MakeCanvas(s, "late");
            MakePad(s, late, "late pad");
        });
        var ui = host.World.Ui;
        // Raycasts afresh on each call. No frame is stepped between the changes below, so each
        // must take effect at once.
        string[] Names() => ui.RaycastAt(Centre).Select(h => h.Object.Name).ToArray();

        // overlays above the camera canvas whatever its sort order; equal sort orders: later on top
        Assert.Equal(new[] { "late pad", "early pad", "on camera" }, Names());
        // Now above late's order of 0, which outweighs late having been created after it.
        early.SortOrder = 1;
        Assert.Equal(new[] { "early pad", "late pad", "on camera" }, Names());
        early.Enabled = false;
        Assert.Equal(new[] { "late pad", "on camera" }, Names());
        // As an overlay the canvas is ranked by its sort order of 5, which puts it above late at
        // 0.
        cameraCanvas.WorldCamera!.Enabled = false; // drawn as an overlay now
        Assert.Equal(new[] { "on camera", "late pad" }, Names());
    }

    [Fact]
    public void Elements_added_moved_or_destroyed_are_hit_as_they_now_are()
    {
        Canvas canvas = null!;
        var host = TestWorld.WithScene(s => canvas = MakeCanvas(s, "canvas"));
        var ui = host.World.Ui;
        Assert.Empty(ui.RaycastAt(Centre));
        // Added after the load and queried without stepping a frame, so the hit cannot depend on
        // an update in between.
        var pad = MakePad(host.World.Scene, canvas, "pad");
        Assert.Equal("pad", Assert.Single(ui.RaycastAt(Centre)).Object.Name);
        pad.Object.SetActive(false);
        Assert.Empty(ui.RaycastAt(Centre));
        pad.Object.SetActive(true);
        pad.Object.SetParent(null);
        Assert.Empty(ui.RaycastAt(Centre)); // no canvas above it any more
        // Back under a canvas first, so that the empty result below comes from the destroy and not
        // from a missing canvas.
        pad.Object.SetParent(canvas.Object);
        host.World.Destroy(pad.Object);
        Assert.Empty(ui.RaycastAt(Centre));
    }
}
