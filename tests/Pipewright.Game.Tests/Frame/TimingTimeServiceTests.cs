/*
 * Checks the calling rules of TimeService by feeding frame times straight into UpdateFromMono,
 * with no world or host. Each Updater writes its name and the time it received into a shared list,
 * so one comparison covers the order, the number of calls and the time passed along.
 */
using Pipewright.Game.Frame;

namespace Pipewright.Game.Tests.Frame;

public class TimingTimeServiceTests
{
    sealed class Updater(string name, List<string> calls, Action<Updater, float>? onUpdate = null) : IUpdater
    {
        public float Scale = 1f;
        /// <summary>
        /// Logs the time as received and runs the callback before scaling it, so Scale affects only
        /// the updaters that come later in the pass.
        /// </summary>
        public void OnUpdate(ref float deltaTime)
        {
            calls.Add($"{name}:{deltaTime}");
            onUpdate?.Invoke(this, deltaTime);
            deltaTime *= Scale;
        }
    }

    [Fact]
    public void A_later_updater_sees_the_frame_time_an_earlier_one_changed()
    {
        var calls = new List<string>();
        var service = new TimeService();
        service.Register(new Updater("A", calls) { Scale = 0.5f });
        service.Register(new Updater("B", calls));

        service.UpdateFromMono(2f);
        // The second pass shows that the halved time does not carry over: A gets 2 again, not 1.
        service.UpdateFromMono(2f);

        Assert.Equal(["A:2", "B:1", "A:2", "B:1"], calls);
    }

    [Fact]
    public void An_updater_registered_twice_runs_twice_and_unregister_removes_one()
    {
        var calls = new List<string>();
        var service = new TimeService();
        var a = new Updater("A", calls);
        service.Register(a);
        service.Register(a);
        service.UpdateFromMono(1f);
        service.UnRegister(a);
        service.UpdateFromMono(1f);
        // Removing an updater that was never registered must pass without an exception.
        service.UnRegister(new Updater("never registered", calls));

        Assert.Equal(["A:1", "A:1", "A:1"], calls);
    }

    [Fact]
    public void Changes_during_a_pass_reach_new_updaters_and_skip_the_one_that_moves_into_the_removed_place()
    {
        var calls = new List<string>();
        var service = new TimeService();
        var c = new Updater("C", calls);
        var late = new Updater("late", calls);
        Updater? a = null;
        a = new Updater("A", calls, (self, _) => { service.UnRegister(self); service.Register(late); });
        service.Register(a);
        service.Register(c);

        service.UpdateFromMono(1f);
        // By now the list is C, late. Nothing changes during this pass, so both run, and A is
        // gone.
        service.UpdateFromMono(1f);

        // Pass 1: A removes itself, C moves into place 0 and is skipped, late is appended and runs.
        Assert.Equal(["A:1", "late:1", "C:1", "late:1"], calls);
    }
}
