using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Scenery;
using Pipewright.Game.Rules;

namespace Pipewright.Content.Tests;

/// <summary>Every level's surroundings: out of the board's way, clouds always in view, grass that shows only after the win.</summary>
public class LevelSceneryTests
{
    const string Scenery = LevelBuilder.FrameName + "/Scenery";
    const int SceneryLayer = 12;

    public static TheoryData<string> Levels() => PlaythroughTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_scenery_takes_no_tap_keeps_clouds_in_view_and_grows_its_grass_at_the_win(string level)
    {
        var solution = Solution.Parse(File.ReadAllText(Path.Combine(Repository.Content, "levels", level + ".solution")), level);
        using var session = LevelSession.Open(Repository.Content, "level_" + level, solution.Seed);
        var world = session.World;
        var scenery = world.Find(Scenery)!;

        // Its own layer and nothing a ray could meet.
        foreach (var o in scenery.SelfAndDescendants())
        {
            Assert.True(o.Layer == SceneryLayer, $"{o.Path} is on layer {o.Layer}");
            Assert.Null(o.GetComponent<Collider>());
        }
        var ground = world.Find(Scenery + "/Ground")!.GetComponent<MeshRenderer>()!;
        Assert.Equal("bend", ground.DrawMaterial!.Shader);
        Assert.Equal(Primitive.Plane, ground.Shape); // subdivided, so the bend has vertices to move
        var clouds = scenery.GetComponentsInChildren<CloudMoving>();
        var grass = scenery.GetComponentsInChildren<GrassScaling>();
        Assert.NotEmpty(grass);

        // A whole drift of every cloud, without a tap: some cloud is always on the screen.
        var config = world.FindFirst<Pipewright.Game.Water.DataHandler>()!.CloudsConfig!;
        Assert.True(LevelBuilder.CloudTravel == config.DisableDistance - CloudMoving.EndReach, "the builder spaces the clouds for another drift; change LevelBuilder.CloudTravel and rebuild the levels");
        float speed = config.Speed;
        float width = world.Input.ScreenWidth, cycle = LevelBuilder.CloudTravel / speed + 5;
        for (float t = 0; t < cycle; t += 0.25f)
        {
            session.Host.StepSeconds(0.25f);
            Assert.True(clouds.Any(c => InView(session.Camera, c, width)), $"level {level}: no cloud in view {world.Time.Now:0.00} s in");
            Assert.All(grass, g => Assert.Equal(Vector3.Zero, g.Node.LocalScale));
        }

        using var played = LevelSession.Open(Repository.Content, "level_" + level, solution.Seed);
        played.Play(solution.Moves);
        Assert.True(played.Won);
        grass = played.World.Find(Scenery)!.GetComponentsInChildren<GrassScaling>();
        played.Host.StepSeconds(1.5f); // the grass grows in 50 short steps, well before the pop-up at 3 s
        Assert.All(grass, g => Assert.Equal(2.5f, g.Node.LocalScale.X, 3));
        Assert.Empty(played.Errors);
        Assert.Empty(session.Errors);
    }

    // At least part of the cloud (its puffs reach a unit either side of its centre) is within the screen's width.
    static bool InView(Camera camera, CloudMoving cloud, float width)
    {
        var left = camera.WorldToScreenPoint(cloud.Node.Position + Vector3.UnitZ);
        var right = camera.WorldToScreenPoint(cloud.Node.Position - Vector3.UnitZ);
        return right.X > 0 && left.X < width;
    }
}
