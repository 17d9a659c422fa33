/*
 * Checks that a WorldAnchor keeps an interface element over a point in the 3D scene and switches
 * its image off when that point cannot be shown. One scene is carried through four states, with a
 * frame stepped after each change because the results are read after the anchor has had a frame to
 * follow.
 */
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Ui;

public class WorldAnchorTests
{
    [Fact]
    public void An_anchored_element_sits_over_its_target_and_hides_behind_the_camera_or_when_the_target_goes()
    {
        Camera camera = null!;
        SceneObject unit = null!;
        WorldAnchor anchor = null!;
        UiImage image = null!;
        var host = TestWorld.WithScene(s =>
        {
            var cam = s.CreateObject("camera");
            camera = cam.AddComponent<Camera>();
            unit = s.CreateObject("unit");
            unit.Node.Position = new Vector3(2, 1, 10);
            var canvasObject = s.CreateObject("bars");
            var canvas = canvasObject.AddComponent<Canvas>();
            canvas.ReferenceWidth = 540; canvas.ReferenceHeight = 960; // one reference unit a pixel
            var bar = s.CreateObject("bar", canvasObject);
            bar.AddComponent<UiRect>().Size = new Vector2(40, 6);
            image = bar.AddComponent<UiImage>();
            anchor = bar.AddComponent<WorldAnchor>();
            anchor.Target = unit.Node;
            anchor.Offset = new Vector3(0, 1, 0);
        });
        host.Step();
        // The target at (2, 1, 10) plus the offset (0, 1, 0) gives the point to project.
        var expected = camera.WorldToScreenPoint(new Vector3(2, 2, 10));
        var rect = image.Rect!.ScreenRect;
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), rect.Center) < 0.01f, $"{rect.Center} vs {expected}");
        Assert.True(image.Enabled);

        unit.Node.Position = new Vector3(0, 0, -5); // behind the camera
        host.Step();
        Assert.False(image.Enabled);

        // In front again, so hiding is not final, and the last check starts from a visible image.
        unit.Node.Position = new Vector3(0, 0, 5);
        host.Step();
        Assert.True(image.Enabled);

        // The bar is not a child of the unit, so it outlives it and only its image goes off.
        host.World.Destroy(unit);
        host.Step();
        Assert.False(image.Enabled);
    }
}
