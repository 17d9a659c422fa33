/*
 * Checks the scenery components by stepping a headless world frame by frame and reading back
 * scales, positions, material values and the log. The grass and cloud tests run inside a level
 * frame, where signals are fired and the cloud configuration is set before a cloud is created. The
 * line and bend tests need no level: they build small scenes in code through a callback that runs
 * while the scene loads. Warnings are counted after many frames, so one that repeats each frame
 * fails the test.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Level;
using Pipewright.Game.Scenery;
using Pipewright.Game.Tests.Level;
using Pipewright.Game.Water;

namespace Pipewright.Game.Tests.Scenery;

public sealed class GrassAndCloudTests
{
    // The level frame with one tuft of grass; clouds are copied in by the tests.
    const string Meadow = """
        { "objects": [
          { "template": "level_frame" },
          { "template": "grass_patch", "name": "Grass", "position": [0, 1, 0] } ] }
        """;

    /// <summary>
    /// The caller disposes the result. The log is emptied here, so a test that asserts on warnings
    /// sees just those raised after loading.
    /// </summary>
    static LevelBuild Open()
    {
        var build = LevelBuild.Create(extraScenes: ("meadow", Meadow));
        build.Load("meadow");
        build.Log.Clear(); // the frame alone warns that it has no board
        return build;
    }

    static Vector3 Scale(LevelBuild build) => build.World.Find("Grass")!.Node.LocalScale;

    [Theory]
    [InlineData(1, 2.5f)]
    [InlineData(2, 5f)] // every signal starts one more growth
    public void Grass_is_hidden_until_the_signal_and_each_signal_grows_it_by_two_and_a_half(int signals, float grown)
    {
        using var build = Open();
        Assert.Equal(Vector3.Zero, Scale(build));
        build.Host.Step(30);
        Assert.Equal(Vector3.Zero, Scale(build));
        Assert.True(build.World.Find("Grass")!.ActiveSelf); // hidden by its scale, not switched off

        for (int i = 0; i < signals; i++) build.Fire(new GrassScaling.OnFinishChangeScale());
        // With two signals, two growths have each made one step of 0.05, giving 0.1 before any
        // frame runs.
        Assert.Equal(0.05f * signals, Scale(build).X, 5); // the first step runs inside the signal
        // One step already ran inside Fire, so this stops one short of the end and the grass must
        // still be visibly below full size. The ten further frames leave room to finish and show
        // that it does not overshoot.
        build.Host.Step(GrassScaling.Steps - 2);
        Assert.True(Scale(build).X < grown - 0.01f);
        build.Host.Step(10);
        Assert.Equal(grown, Scale(build).X, 4);
        Assert.Equal(Scale(build).X, Scale(build).Y);
        Assert.Equal(Scale(build).X, Scale(build).Z);
        Assert.Empty(build.Log.Warnings);
    }

    [Theory]
    [InlineData(true, 2.5f)]
    [InlineData(false, 0f)]
    public void A_win_grows_the_grass_and_a_loss_leaves_it_hidden(bool win, float grown)
    {
        using var build = Open();
        build.Fire(new FinishLevelHandler.FinishSignal(win, 10, true));
        // Long enough for the whole growth on a win, so a scale still at zero after a loss is not
        // just a late start.
        build.Host.StepSeconds(1.5f);
        Assert.Equal(grown, Scale(build).X, 4);
    }

    static CloudMoving Cloud(LevelBuild build, CloudsConfig? config, Vector3 at)
    {
        // The configuration has to be in place before the cloud is created, so that it is there
        // when the cloud starts. Null stands for a level without one.
        build.Get<DataHandler>().CloudsConfig = config;
        var cloud = build.World.Instantiate(build.World.GetService<ContentLibrary>()!.GetTemplate("cloud"), at);
        return cloud.GetComponent<CloudMoving>()!;
    }

    [Fact]
    public void A_cloud_drifts_along_z_and_is_back_at_its_start_on_the_first_frame_it_reaches_one_unit_before_its_end()
    {
        using var build = Open();
        var cloud = Cloud(build, new CloudsConfig { Speed = 2, DisableDistance = 10, MovingDirection = Vector3.UnitZ }, Vector3.Zero);
        float z = 0;
        int frames = 0;
        for (; frames < 1000; frames++)
        {
            build.Host.Step();
            // Repeats the cloud's own sum, in the same order, because the positions are compared
            // exactly. The end point is at 10, so the first sum to reach 9 must show up as a
            // return to the start and not as a position.
            float next = z + 2f * build.World.Time.Delta;
            if (next >= 9f) break;
            z = next;
            Assert.Equal(new Vector3(0, 0, z), cloud.Node.Position);
        }
        // 9 / 2 is 4.5 seconds, or about 270 frames. The range leaves room for rounding in the
        // summed frame times.
        Assert.InRange(frames, 260, 280); // 9 units at 2 per second
        Assert.Equal(Vector3.Zero, cloud.Node.Position);
        Assert.Equal(Vector3.Zero, cloud.StartPos);
        Assert.Equal(new Vector3(0, 0, 10), cloud.FinalPos);
        build.Host.Step();
        Assert.True(cloud.Node.Position.Z > 0); // and drifts on from there
    }

    /// <summary>
    /// Both rows defeat a plain "within one unit of the end" test. In the first, the end point is
    /// about 5.9 along x and 2 along y, but the cloud moves along z alone and passes it roughly 6.2
    /// units away. In the second, 240 units a second is 4 a frame, so 8 is still 2 short and 12 is
    /// already 2 past.
    /// </summary>
    public static TheoryData<string, Vector3, float, float> Drifts() => new()
    {
        // The end point off the cloud's line: it never comes within a unit of it.
        { "a slanted direction", Vector3.Normalize(new Vector3(0.6f, 0.2f, 0.8f)), 10f, 4f },
        // Four units a frame jump from 8 to 12, past the unit before the end point.
        { "a step past the end", Vector3.UnitZ, 10f, 240f },
    };

    [Theory]
    [MemberData(nameof(Drifts))]
    public void A_cloud_starts_over_once_it_has_passed_its_end_point_along_its_drift(string why, Vector3 direction, float distance, float speed)
    {
        using var build = Open();
        var start = new Vector3(3, 4, -2);
        var cloud = Cloud(build, new CloudsConfig { Speed = speed, DisableDistance = distance, MovingDirection = direction }, start);
        // Only the z part counts, since the cloud drifts along z. For the slanted row that is 10 *
        // 0.784, about 7.84; for the straight one it is 10.
        float end = (cloud.Node.Position + direction * distance).Z - start.Z; // how far along z the end point lies
        float furthest = 0;
        int startsOver = 0;
        for (int i = 0; i < 600; i++)
        {
            float before = cloud.Node.Position.Z;
            build.Host.Step();
            float z = cloud.Node.Position.Z - start.Z;
            // The drift only ever raises z, so a drop means the cloud was put back to its start.
            if (cloud.Node.Position.Z < before) startsOver++;
            furthest = MathF.Max(furthest, z);
            Assert.Equal(start.X, cloud.Node.Position.X);
            Assert.Equal(start.Y, cloud.Node.Position.Y);
        }
        Assert.True(startsOver >= 3, why);
        // No frame may show the cloud beyond its end: with 4 units a frame it is seen at 4 and 8,
        // and the step to 12 has to become a restart.
        Assert.True(furthest <= end, $"{why}: drifted {furthest} along z; its end point is {end} along");
        Assert.Empty(build.Log.Warnings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cloud_without_a_configuration_or_with_its_end_behind_it_warns_once_and_stays_at_its_start(bool behind)
    {
        using var build = Open();
        var start = new Vector3(1, 2, 3);
        // With the direction reversed the end lies at z = 3 - 10 = -7, while the drift goes
        // towards larger z, so the cloud could never arrive.
        var config = behind ? new CloudsConfig { Speed = 1, DisableDistance = 10, MovingDirection = -Vector3.UnitZ } : null;
        var cloud = Cloud(build, config, start);
        build.Host.Step(120);
        Assert.Equal(start, cloud.Node.Position);
        // One warning after 120 frames shows that it is not raised again each frame.
        Assert.Single(build.Log.Warnings);
        Assert.Empty(build.Log.Errors);
    }
}

public sealed class LineAndBendTests
{
    /// <summary>
    /// Makes a world whose one scene is built by the callback. The log is captured before loading,
    /// so warnings raised at start are included. The callback has run by the time this returns,
    /// which lets callers pick up the objects it created through captured variables.
    /// </summary>
    static (HeadlessHost Host, LogCapture Log) Scene(Action<Scene> build)
    {
        var host = new HeadlessHost();
        var log = host.World.Log.Capture();
        host.World.Scenes.AddToBuild(new CodeScene("scenery", build));
        Assert.True(host.World.LoadSceneNow(0));
        return (host, log);
    }

    /// <summary>A camera with a <see cref="DistanceScaling"/> and an outlined object <paramref name="distance"/> in front of it.</summary>
    static (HeadlessHost Host, LogCapture Log, DistanceScaling Scaling, Renderer Outline, Material Shared) Outlined(float distance, float maxDistance)
    {
        var shared = new Material { Shader = "line" };
        shared.SetFloat(DistanceScaling.LineSize, 0.1f);
        // Filled in by the callback below, which runs inside Scene, so both are set before the
        // return.
        DistanceScaling scaling = null!;
        Renderer outline = null!;
        var (host, log) = Scene(s =>
        {
            var target = s.CreateObject("Outlined");
            target.Node.Position = new Vector3(0, 0, distance);
            outline = target.AddComponent<MeshRenderer>();
            outline.SharedMaterial = shared;
            // The camera object stays at the origin, so the target's z is the distance between
            // them.
            scaling = s.CreateObject("Camera").AddComponent<DistanceScaling>();
            scaling.renderObject = target;
            scaling.minDistance = 5;
            scaling.maxDistance = maxDistance;
            scaling.scalingAmount = 2;
        });
        return (host, log, scaling, outline, shared);
    }

    /// <summary>
    /// From minDistance on, the normalized value is distance / maxDistance and the size is the
    /// initial 0.1 plus that value times the scalingAmount of 2. For example 25 / 10 gives 2.5 and
    /// 0.1 + 2.5 * 2 = 5.1. Below minDistance, here 5, the normalized value is 0 and the size stays
    /// 0.1.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 0.5f, 1.1f)]       // at minDistance the size already grows
    [InlineData(4.999f, 10f, 0f, 0.1f)]     // just below it keeps its size
    [InlineData(25f, 10f, 2.5f, 5.1f)]      // beyond maxDistance it goes on growing
    [InlineData(7f, 0f, 0f, 0.1f)]          // a maxDistance of 0 adds nothing, never an infinite size
    public void The_line_size_grows_with_the_distance_beyond_minDistance(float distance, float maxDistance, float normalized, float size)
    {
        var (host, log, scaling, outline, shared) = Outlined(distance, maxDistance);
        host.Step(3);
        Assert.Equal(0.1f, scaling.initialSize);
        Assert.Equal(normalized, scaling.normalizedDistance, 5);
        Assert.Equal(size, outline.Material.GetFloat(DistanceScaling.LineSize), 5);
        Assert.Equal(0.1f, shared.GetFloat(DistanceScaling.LineSize)); // the renderer's own copy changes, not the asset
        // Three frames have run, so the zero maxDistance is reported once and not per frame.
        Assert.Equal(maxDistance == 0 ? 1 : 0, log.Warnings.Count());
    }

    [Fact]
    public void The_line_size_follows_the_distance_every_frame()
    {
        var (host, _, scaling, outline, _) = Outlined(10, 10);
        host.Step();
        outline.Node.Position = new Vector3(0, 0, 20);
        host.Step();
        Assert.Equal(20f, scaling.dist);
        // 20 / 10 * 2 + 0.1 = 4.1. The sum starts from the initial 0.1 and not from the 2.1 of the
        // frame before, so sizes do not pile up.
        Assert.Equal(4.1f, outline.Material.GetFloat(DistanceScaling.LineSize), 5);
    }

    /// <summary>
    /// Each row leaves out one thing its component needs. The name is passed along to identify the
    /// row when the check fails.
    /// </summary>
    public static TheoryData<string, Action<Scene>> Broken() => new()
    {
        { "DistanceScaling without an object", s => s.CreateObject("Camera").AddComponent<DistanceScaling>() },
        { "DistanceScaling on an object without a renderer", s =>
            {
                var scaling = s.CreateObject("Camera").AddComponent<DistanceScaling>();
                scaling.renderObject = s.CreateObject("Nothing to draw");
            } },
        { "RoundMesh without a centre", s => s.CreateObject("Bend").AddComponent<RoundMesh>().Material = new Material() },
        { "RoundMeshV2 without a material", s => s.CreateObject("Bend").AddComponent<RoundMeshV2>().Center = s.CreateObject("Centre").Node },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Something_missing_is_one_warning_and_never_an_error(string what, Action<Scene> build)
    {
        var (host, log) = Scene(build);
        // Thirty frames give a component that complains on each update the chance to exceed one
        // warning.
        host.Step(30);
        Assert.True(log.Warnings.Count() == 1, what);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_bend_components_write_the_centre_as_it_moves_and_their_own_shape_every_frame()
    {
        var bend = new Material { Shader = "bend" };
        var bend2 = new Material { Shader = "bend2" };
        SceneObject centre = null!;
        var (host, log) = Scene(s =>
        {
            var holder = s.CreateObject("Holder");
            // The offset parent puts the centre at (101, 2, 3) in the world, so a component that
            // wrote the world position would fail the checks for (1, 2, 3).
            holder.Node.Position = new Vector3(100, 0, 0);
            centre = s.CreateObject("Centre", holder);
            centre.Node.LocalPosition = new Vector3(1, 2, 3);
            var round = s.CreateObject("Bend").AddComponent<RoundMesh>();
            round.Center = centre.Node;
            round.Material = bend;
            round.Power = 0.5f;
            round.Direction = new Vector3(0, -1, 0);
            var round2 = s.CreateObject("Bend 2").AddComponent<RoundMeshV2>();
            round2.Center = centre.Node;
            round2.Material = bend2;
            round2.Power = 0.25f;
            round2.Offset = 4f;
        });
        host.Step();
        // The centre's local position, as written, whatever its parent.
        Assert.Equal(new Vector4(1, 2, 3, 0), bend.GetVector(MeshBending.CenterProperty));
        Assert.Equal(new Vector4(0, -1, 0, 0), bend.GetVector(RoundMesh.DirectionProperty));
        Assert.Equal(0.5f, bend.GetFloat(MeshBending.PowerProperty));
        Assert.Equal(new Vector4(1, 2, 3, 0), bend2.GetVector(MeshBending.CenterProperty));
        Assert.Equal(0.25f, bend2.GetFloat(MeshBending.PowerProperty));
        Assert.Equal(4f, bend2.GetFloat(RoundMeshV2.OffsetProperty));
        // The two components share the centre and power properties, but direction belongs to
        // RoundMesh alone, so the other must not write it.
        Assert.False(bend2.HasProperty(RoundMesh.DirectionProperty));

        centre.Node.LocalPosition = new Vector3(-5, 0, 7); // dragged
        host.Step();
        Assert.Equal(new Vector4(-5, 0, 7, 0), bend.GetVector(MeshBending.CenterProperty));
        Assert.Equal(new Vector4(-5, 0, 7, 0), bend2.GetVector(MeshBending.CenterProperty));
        // Lines holds messages of every level, so not even an informational one may appear.
        Assert.Empty(log.Lines);
    }
}
