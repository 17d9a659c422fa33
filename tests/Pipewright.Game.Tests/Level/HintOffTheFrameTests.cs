/*
 * Checks that a hint's search does not hold up the frames and that its result is dropped once the
 * level has ended. A stub advisor stands in for the search and hands back a task that the test
 * completes by hand, so the test decides in which frame the answer arrives. Each test boots a
 * level with that stub, asks for a hint inside the running world, steps the host and then looks at
 * LevelHint and its view.
 */
using Pipewright.Engine;
using Pipewright.Game.Level;
using Pipewright.Game.Hints;

namespace Pipewright.Game.Tests.Level;

/// <summary>A hint's search runs off the frame: the game steps on meanwhile and the answer shows when it comes.</summary>
public sealed class HintOffTheFrameTests
{
    /// <summary>An advisor whose answer comes when the test gives it; asking on the frame is a fault.</summary>
    sealed class WaitingAdvisor : IHintAdvisor
    {
        /// <summary>
        /// Replaced at each ask, so a test must call Show before it completes the source; one
        /// fetched earlier would belong to no search.
        /// </summary>
        public TaskCompletionSource<HintAnswer> Answer { get; private set; } = new();
        public CancellationToken Token { get; private set; }
        public int Asked { get; private set; }

        public void Begin(World world) { }

        /// <summary>
        /// The synchronous route throws, so a hint that searched within the frame would fail the
        /// test instead of merely being slow.
        /// </summary>
        public HintAnswer Advise(World world, IReadOnlyList<int> picks) => throw new InvalidOperationException("the hint searched on the frame");

        public Task<HintAnswer> AdviseAsync(World world, IReadOnlyList<int> picks, CancellationToken cancel)
        {
            Asked++;
            // Kept so that a test can see whether the level cancelled the search.
            Token = cancel;
            Answer = new TaskCompletionSource<HintAnswer>();
            return Answer.Task;
        }
    }

    static (LevelBuild Build, WaitingAdvisor Advisor, LevelHint Hint) Level()
    {
        var build = LevelBuild.Create();
        var advisor = new WaitingAdvisor();
        // Registered before the boot, so the stub is already in place when the level's components
        // start.
        build.World.SetService<IHintAdvisor>(advisor);
        build.Boot();
        build.Host.StepSeconds(LevelHint.SettleSeconds + 0.5f); // the supply stands and the board has settled
        return (build, advisor, build.Get<LevelHint>());
    }

    [Fact]
    public void Frames_go_on_while_the_hint_searches_and_its_answer_shows_when_ready()
    {
        var (build, advisor, hint) = Level();
        using (build)
        {
            // Show is called from outside a frame, so the world has to be entered first, as
            // LevelBuild.Fire does for signals.
            using (build.World.Enter()) hint.Show();
            double asked = build.World.Time.Now;
            build.Host.Step(30);
            Assert.True(build.World.Time.Now > asked);
            Assert.Null(hint.Shown);
            Assert.False(build.Object("Canvas/Advice/View").ActiveSelf);
            using (build.World.Enter()) hint.Show(); // a second press while it looks asks nothing more
            Assert.Equal(1, advisor.Asked);

            // Completing the task shows nothing by itself; the following step is the frame that
            // picks the answer up.
            advisor.Answer.SetResult(new HintAnswer(HintAction.Turn));
            build.Host.Step();
            Assert.Equal(HintAction.Turn, hint.Shown!.Value.Action);
            Assert.True(build.Object("Canvas/Advice/View").ActiveSelf);
            Assert.Null(hint.Answering);
        }
    }

    [Fact]
    public void The_levels_end_calls_off_a_search_and_its_late_answer_is_never_shown()
    {
        var (build, advisor, hint) = Level();
        using (build)
        {
            using (build.World.Enter()) hint.Show();
            // A loss is enough to end the level here, and the token is cancelled during the
            // firing, before another frame runs.
            build.Fire(new FinishLevelHandler.FinishSignal(false, 0, false));
            Assert.True(advisor.Token.IsCancellationRequested);
            // The stub ignores its token, so the task still completes with a normal result. It is
            // the hint that has to discard it, and the five steps give it the chance to show it
            // wrongly.
            advisor.Answer.SetResult(new HintAnswer(HintAction.Pick, 0));
            build.Host.Step(5);
            Assert.Null(hint.Shown);
            Assert.Empty(build.Log.Errors);
        }
    }
}
