/*
 * Checks the frame shared by the levels: which services its system object carries, that the board
 * they run comes up with its supply, and that the restart button gives a new board without
 * touching progress. The first test loads level1 directly, while the second boots through the
 * first scene and compares the state before and after the tap.
 */
using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;
using Pipewright.Game.Water;

namespace Pipewright.Game.Tests.Level;

/// <summary>The level frame as every level uses it: its system object runs the level's board, and its restart replays the level.</summary>
public sealed class FrameTests
{
    /// <summary>
    /// The test compares this as a sequence with the object's components, so the order counts as
    /// well as the types.
    /// </summary>
    static readonly Type[] Services =
    [
        typeof(MonoDI), typeof(SceneProgression), typeof(AnalyticsHandler), typeof(MoneySystem), typeof(WaitSystem),
        typeof(InputSystem), typeof(ConfigsHandler), typeof(DataHandler), typeof(PipesManager), typeof(InstalationPlaceSystem),
        typeof(PipesSelector), typeof(RotationManager), typeof(PipeLineRendererSystem),
    ];

    [Fact]
    public void The_system_object_carries_the_scene_wide_services_and_runs_the_levels_board()
    {
        using var build = LevelBuild.Create();
        build.Load("level1");
        Assert.Equal(Services, build.Object("System").Components.Select(c => c.GetType()));

        // Time for the supply to be set out; the counts and the current place are read after it.
        build.Host.StepSeconds(0.2f);
        var manager = build.Get<PipesManager>();
        Assert.Equal(3, manager.StartingPipes.Count(p => p != null));
        Assert.NotNull(build.Get<InstalationPlaceSystem>().CurrentPlaceController);
        Assert.Equal(["1", "1", "1"], new[] { "1", "2", "3" }.Select(i => build.Object($"Canvas/Counts/{i}").GetComponent<UiText>()!.Text));
        Assert.False(build.Object("Canvas/Tutorial").ActiveSelf);
        Assert.Empty(build.Log.Warnings.Concat(build.Log.Errors));
    }

    [Fact]
    public void Restart_replays_the_level_from_a_fresh_board_and_stores_nothing()
    {
        using var build = LevelBuild.Create();
        build.Boot();
        build.Host.StepSeconds(0.2f);
        var before = build.Get<PipesManager>();
        // Puts the first supplied pipe on the board so that there is something for the restart to
        // undo: one placed pipe, and the count for 1 down from 1 to 0.
        build.Get<InstalationPlaceSystem>().InstantiateNewPipe(before.StartingPipes[0]!.GetComponent<PipeController>()!);
        build.Host.Step();
        Assert.Single(before.PlacedPipes);
        Assert.Equal(0, before.CountOf(1));

        build.Tap("Canvas/Hud/Restart");
        build.Host.StepSeconds(0.2f);
        var after = build.Get<PipesManager>();
        // A different manager instance proves that the scene was loaded again and not just tidied
        // up.
        Assert.NotSame(before, after);
        Assert.Equal(1, build.Index);
        Assert.Empty(after.PlacedPipes);
        Assert.Equal(1, after.CountOf(1));
        // With absent set to 1, a key that was never written and a key holding 1 both pass; a
        // restart counted as a finish would not.
        Assert.Equal(1, build.Pref(SceneProgression.CurrentSceneKey, absent: 1));
        Assert.Equal(1, build.Pref(SceneProgression.TotalFinishedScenesKey, absent: 1));
        // Two starts and no completion: the replay reports itself as a new start of level 1.
        Assert.Equal([(AnalyticsKit.LevelStartedEvent, 1), (AnalyticsKit.LevelStartedEvent, 1)], build.Events());
        Assert.Empty(build.Log.Errors);
    }
}
