/*
 * Checks the life of pooled objects in the pool sample: a Space release shows one, it goes back to
 * the pool after ShowSeconds, and later releases reuse it. Shown counts the objects out in the
 * scene, Pool.Count those waiting for reuse, and the controller's Made the copies created so far.
 */
using Pipewright.Engine;
using Pipewright.Game.Samples;
using Pipewright.Game.Utils;

namespace Pipewright.Game.Tests.Samples;

// The object pool is process-wide: every test that pools PoolObjectMono lives in this one class, so
// they never run side by side.
public sealed class PoolSampleTests
{
    /// <summary>
    /// xUnit creates the class anew for every test, so this empties the static pool each time and
    /// the counts start from zero.
    /// </summary>
    public PoolSampleTests() => Pool<PoolObjectMono>.ForceClearAll();

    /// <summary>
    /// Each tap gets its own two frames, so several releases are handled one by one.
    /// </summary>
    static void ReleaseSpace(HeadlessHost host, int times)
    {
        for (int i = 0; i < times; i++)
        {
            host.Input.KeyTap(Key.Space);
            host.Step(2);
        }
    }

    static List<PoolObjectMono> Shown(HeadlessHost host) => host.World.FindAll<PoolObjectMono>();

    [Fact]
    public void Three_releases_show_three_objects_for_two_seconds_and_the_next_three_reuse_them()
    {
        var host = SampleScenes.Load("sample_pool");
        var controller = host.Object("Pool").GetComponent<PoolController>()!;
        Assert.Empty(Shown(host)); // the template stays hidden

        ReleaseSpace(host, 3);
        var first = Shown(host);
        Assert.Equal(3, first.Count);
        Assert.Equal(3, controller.Made);
        Assert.Equal(3, first.Select(o => o.Node.Position).Distinct().Count()); // they stand apart

        host.StepSeconds(PoolController.ShowSeconds);
        Assert.Empty(Shown(host));
        Assert.Equal(3, Pool<PoolObjectMono>.Count);

        ReleaseSpace(host, 3);
        var second = Shown(host);
        Assert.Equal(3, controller.Made); // no new copies
        // Compared as sets, because the order in which the pool hands objects back does not
        // matter.
        Assert.Equal(first.ToHashSet(), second.ToHashSet());

        ReleaseSpace(host, 1); // all three are out: a fourth is a new copy
        Assert.Equal(4, controller.Made);
    }

    [Fact]
    public void A_reloaded_scene_never_gets_the_old_scenes_destroyed_objects()
    {
        var host = SampleScenes.Load("sample_pool");
        ReleaseSpace(host, 2);
        host.StepSeconds(PoolController.ShowSeconds);
        Assert.Equal(2, Pool<PoolObjectMono>.Count);

        // Two idle objects of the old scene are in the pool at this point; they must be dropped,
        // not handed out in the new scene.
        Assert.True(host.World.LoadSceneNow("sample_pool"));
        host.Step();
        Assert.Equal(0, Pool<PoolObjectMono>.Count);

        ReleaseSpace(host, 1);
        var shown = Assert.Single(Shown(host));
        Assert.False(shown.IsDestroyed);
        Assert.Same(host.World.Scene, shown.Object.Scene);
        // The reloaded scene has a new controller, whose count starts over.
        Assert.Equal(1, host.Object("Pool").GetComponent<PoolController>()!.Made);
    }

    [Fact]
    public void An_object_destroyed_while_shown_is_not_returned_to_the_pool()
    {
        var host = SampleScenes.Load("sample_pool");
        ReleaseSpace(host, 1);
        // Destroyed before its show time is up; the wait that follows passes the moment at which
        // it would have been returned.
        host.World.Destroy(Assert.Single(Shown(host)).Object);
        host.StepSeconds(PoolController.ShowSeconds);

        Assert.Equal(0, Pool<PoolObjectMono>.Count);
        ReleaseSpace(host, 1);
        Assert.False(Assert.Single(Shown(host)).IsDestroyed);
    }
}
