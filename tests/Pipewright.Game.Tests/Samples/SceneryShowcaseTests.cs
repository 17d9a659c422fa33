using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Scenery;

namespace Pipewright.Game.Tests.Samples;

/// <summary>The scenery scene, played: the grass key, dragging the bend's centre, the outline's width with distance.</summary>
public sealed class SceneryShowcaseTests
{
    [Fact]
    public void Space_grows_the_grass_a_drag_moves_the_bend_and_the_outline_widens_with_distance()
    {
        var host = SampleScenes.Load("scenery");
        using var log = host.World.Log.Capture();
        var tufts = host.Object("Grass").GetComponentsInChildren<GrassScaling>();
        Assert.Equal(6, tufts.Count);
        Assert.All(tufts, t => Assert.Equal(Vector3.Zero, t.Node.LocalScale));

        host.Input.KeyTap(Key.Space);
        host.Step(60);
        Assert.All(tufts, t => Assert.Equal(2.5f, t.Node.LocalScale.X, 3));

        // Drag from the screen's middle to its left: the centre follows over the ground and the meadow's
        // material hears of it.
        var centre = host.Object("Bend Center").Node;
        var ground = host.Object("Ground").GetComponent<RoundMesh>()!.Material!;
        var before = centre.Position;
        host.Input.Press(new Vector2(270, 300));
        host.Step();
        host.Input.Move(new Vector2(120, 300));
        host.Step(2);
        host.Input.Release(new Vector2(120, 300));
        host.Step();
        Assert.True(centre.Position.Z > before.Z + 0.5f, $"the centre stayed at {centre.Position}"); // screen left is +Z here
        Assert.Equal(0f, centre.Position.Y, 4);
        Assert.Equal(new Vector4(centre.Position, 0), ground.GetVector(MeshBending.CenterProperty));

        // The ball goes out and back over 8 s; its outline is widest when it is furthest.
        var outline = host.Object("Outlined/Outline").GetComponent<MeshRenderer>()!;
        var sizes = new List<(float Distance, float Size)>();
        var scaling = host.World.FindFirst<DistanceScaling>()!;
        for (int i = 0; i < 16; i++)
        {
            host.Step(30);
            sizes.Add((scaling.dist, outline.Material.GetFloat(DistanceScaling.LineSize)));
        }
        var near = sizes.MinBy(s => s.Distance);
        var far = sizes.MaxBy(s => s.Distance);
        Assert.True(far.Distance > near.Distance + 10);
        Assert.True(far.Size > near.Size + 0.05f, $"outline {near.Size} near, {far.Size} far");
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
