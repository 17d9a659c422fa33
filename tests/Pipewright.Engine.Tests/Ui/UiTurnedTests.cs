using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Ui;

public class UiTurnedTests
{
    sealed class Pad : UiElement, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public readonly List<PointerEvent> Events = new();
        public readonly List<bool> OverTarget = new();
        public readonly List<Ray?> Rays = new();
        void Note(PointerEvent e) { Events.Add(e); OverTarget.Add(e.OverTarget); Rays.Add(e.Ray); }
        public void OnPointerDown(PointerEvent e) => Note(e);
        public void OnDrag(PointerEvent e) => Note(e);
        public void OnPointerUp(PointerEvent e) => Note(e);
    }

    // 540×960 pixels for a 1080×1920 canvas: half a pixel per reference unit; the centre is (270, 480).
    static (HeadlessHost Host, Pad Bar, UiRect Knob) Scene(float barTurn, bool camera = true)
    {
        Pad bar = null!;
        UiRect knob = null!;
        var host = TestWorld.WithScene(s =>
        {
            if (camera)
            {
                var cam = s.CreateObject("Camera");
                cam.Node.Position = new Vector3(-10, 0, 0);
                cam.Node.Rotation = Rotations.Euler(0, 90, 0);
                cam.AddComponent<Camera>().Orthographic = true;
            }
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            // A bar 400 wide and 100 high at the centre, with a 100×100 knob at its right end.
            var barObject = s.CreateObject("Bar", canvas);
            barObject.AddComponent<UiRect>().Size = new Vector2(400, 100);
            barObject.Node.LocalRotation = Rotations.AngleAxis(barTurn, Vector3.UnitZ);
            bar = barObject.AddComponent<Pad>();
            var knobObject = s.CreateObject("Knob", barObject);
            knob = knobObject.AddComponent<UiRect>();
            knob.AnchorMin = knob.AnchorMax = new Vector2(1, 0.5f);
            knob.Pivot = new Vector2(1, 0.5f);
            knob.Size = new Vector2(100, 100);
        });
        host.Step();
        return (host, bar, knob);
    }

    [Theory]
    // Unturned the bar reaches 100 px either side of the centre and 25 px up and down.
    [InlineData(0f, 360f, 480f, true)]
    [InlineData(0f, 270f, 560f, false)]
    // A quarter turn stands it upright: 100 px up and down, 25 px across.
    [InlineData(90f, 360f, 480f, false)]
    [InlineData(90f, 270f, 560f, true)]
    [InlineData(270f, 270f, 400f, true)]
    [InlineData(179f, 180f, 480f, true)]
    [InlineData(179f, 270f, 520f, false)]
    public void A_turned_element_is_hit_where_it_is_drawn(float turn, float x, float y, bool hit)
    {
        var (host, bar, _) = Scene(turn);
        Assert.Equal(hit, host.World.Ui.RaycastAt(new Vector2(x, y)).Any(h => h.Element == bar));
    }

    [Fact]
    public void Children_turn_with_their_parent_about_its_pivot()
    {
        var (_, bar, knob) = Scene(90f);
        Assert.Equal(90f, bar.Rect!.ScreenTurn, 3);
        Assert.Equal(90f, knob.ScreenTurn, 3);
        // Unturned the knob's centre is 75 px right of the centre; a quarter turn carries it 75 px up.
        var centre = knob.ScreenCenter;
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(555f, centre.Y, 2);
        Assert.True(knob.ContainsScreenPoint(new Vector2(270, 570)));
        Assert.False(knob.ContainsScreenPoint(new Vector2(345, 480)));
    }

    [Fact]
    public void Pointer_events_say_whether_an_interface_target_is_under_the_pointer_and_carry_the_camera_ray()
    {
        var (host, bar, _) = Scene(0f);
        host.Input.Press(new Vector2(270, 480));
        host.Step();
        host.Input.Move(new Vector2(270, 800));
        host.Step();
        host.Input.Release(new Vector2(270, 800));
        host.Step();
        Assert.Equal(new[] { true, false, false }, bar.OverTarget);

        // The camera looks along +X from x = -10: the ray through the centre meets the plane x = 5 on the axis.
        Assert.True(bar.Events.Count == 3);
        var press = new PointerEvent { Ray = bar.Rays[0] };
        Assert.True(press.PointOnPlane(new InfinitePlane(Vector3.UnitX, new Vector3(5, 0, 0)), out var point));
        Assert.Equal(5f, point.X, 4);
        Assert.Equal(0f, point.Y, 4);
        Assert.Equal(0f, point.Z, 4);
        var drag = new PointerEvent { Ray = bar.Rays[1] };
        Assert.True(drag.PointOnPlane(new InfinitePlane(Vector3.UnitX, new Vector3(5, 0, 0)), out var dragPoint));
        Assert.True(dragPoint.Y > 0f);
    }

    [Fact]
    public void Without_a_camera_there_is_no_point_on_a_plane()
    {
        var (host, bar, _) = Scene(0f, camera: false);
        host.Input.Tap(new Vector2(270, 480));
        host.Step(2);
        Assert.Null(bar.Rays[0]);
        Assert.False(bar.Events[0].PointOnPlane(new InfinitePlane(Vector3.UnitX, Vector3.Zero), out _));
    }
}
