using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Utils;

namespace Pipewright.Game.Tests.Utils;

public sealed class BasicCameraControllerTests
{
    // The default screen is 540 × 960 pixels; the pointer rests at its centre before any drag.
    static (HeadlessHost Host, SceneObject Camera) Start(Quaternion? rotation = null)
    {
        var host = new HeadlessHost();
        host.World.Scenes.AddToBuild(new CodeScene("camera", scene =>
        {
            var camera = scene.CreateObject("Camera");
            camera.Node.Rotation = rotation ?? Quaternion.Identity;
            camera.AddComponent<BasicCameraController>().Speed = 2f;
        }));
        Assert.True(host.World.LoadSceneNow(0));
        host.Input.Move(new Vector2(270, 480));
        host.Step();
        return (host, host.World.Find("Camera")!);
    }

    [Theory]
    [InlineData(1f)]   // a slow drag: one pixel a frame
    [InlineData(50f)]  // a fast one
    public void A_drag_moves_against_it_at_speed_whatever_its_length(float pixelsPerFrame)
    {
        var (host, camera) = Start();
        var at = new Vector2(270, 480);
        host.Input.Press(at);
        host.Step();
        Assert.Equal(Vector3.Zero, camera.Node.Position); // the frame of the press never moves

        for (int i = 0; i < 30; i++)
        {
            at.X += pixelsPerFrame;
            host.Input.Move(at);
            host.Step();
        }
        // Half a second of dragging right at speed 2 moves one unit left.
        Assert.Equal(-1f, camera.Node.Position.X, 4);
        Assert.Equal(0f, camera.Node.Position.Y);
        Assert.Equal(0f, camera.Node.Position.Z);

        var stoppedAt = camera.Node.Position;
        host.Step(10); // still held, pointer at rest
        Assert.Equal(stoppedAt, camera.Node.Position);
    }

    [Fact]
    public void A_pointer_held_still_or_released_gives_no_movement()
    {
        var (host, camera) = Start();
        host.Input.Press(new Vector2(270, 480));
        host.Step(10);
        Assert.Equal(Vector3.Zero, camera.Node.Position);

        host.Input.Release(new Vector2(270, 480));
        host.Step();
        host.Input.Move(new Vector2(500, 100)); // hovering moves nothing
        host.Step(5);
        Assert.Equal(Vector3.Zero, camera.Node.Position);
    }

    [Fact]
    public void A_tilted_camera_pans_in_the_horizontal_plane_only()
    {
        // Looking down at 45°: the node's up axis leans into +Z, so an upward drag pans along −Z only.
        var (host, camera) = Start(Rotations.Euler(45f, 0f, 0f));
        var at = new Vector2(270, 480);
        host.Input.Press(at);
        host.Step();
        for (int i = 0; i < 30; i++)
        {
            at.Y += 10f;
            host.Input.Move(at);
            host.Step();
        }
        var p = camera.Node.Position;
        Assert.Equal(0f, p.Y);
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(-1f, p.Z, 4);
    }
}
