/*
 * Opens the showcase scene with debug drawing on, then taps Tab twice to check that the camera
 * goes from perspective to orthographic and back.
 */
using Pipewright.Engine;

namespace Pipewright.Game.Tests.Samples;

public class ShowcaseControlsTests
{
    [Fact]
    public void Tab_switches_the_showcase_camera_and_the_axes_are_drawn_for_debug_draw()
    {
        var host = GameContent.Open(GameContent.Repository);
        host.World.Debug.Enabled = true;
        Assert.True(host.World.LoadSceneNow("showcase"));
        host.Step(2);
        var camera = host.World.FindFirst<Camera>()!;
        Assert.False(camera.Orthographic);
        Assert.Contains(host.World.Debug.Lines, l => l.To == System.Numerics.Vector3.UnitX * 1.5f);
        Assert.Equal(3, host.World.Debug.Lines.Count); // one frame's lines: older ones expire

        host.Input.KeyTap(Key.Tab);
        host.Step(3);
        Assert.True(camera.Orthographic);
        // 10 * tan(30°) is about 5.774: half the height seen 10 units away by a camera whose
        // half-angle is 30°.
        Assert.Equal(10f * MathF.Tan(MathF.PI / 6f), camera.OrthographicSize, 3); // same view height on the shapes' plane
        host.Input.KeyTap(Key.Tab);
        host.Step(3);
        Assert.False(camera.Orthographic);
    }
}
