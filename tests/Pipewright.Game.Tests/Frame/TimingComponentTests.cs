/*
 * Checks when the frame-timing components call back, by stepping a headless host frame by frame.
 * Scene loads a one-object scene with the component under test and steps it once; each test then
 * registers callbacks between frames and steps on. The callbacks only store frame numbers, counts
 * or durations, and the assertions read them after the stepping. Expected frame numbers rest on a
 * step of 1/60 s.
 */
using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Tests.Frame;

public class TimingComponentTests
{
    static (HeadlessHost Host, T Component) Scene<T>() where T : Component, new()
    {
        var host = new HeadlessHost();
        host.World.Scenes.AddToBuild(new CodeScene("timing", s => s.CreateObject("System").AddComponent<T>()));
        Assert.True(host.World.LoadSceneNow(0));
        host.Step();
        return (host, host.World.FindFirst<T>()!);
    }

    sealed class Receiver
    {
        public readonly List<long> Frames = new();
        public void Record(World world) => Frames.Add(world.Time.FrameCount);
        public void Fail() => throw new InvalidOperationException("boom");
    }

    static int _staticCalls;
    /// <summary>
    /// A delegate to this static method has a null Target, which makes it a callback without a
    /// receiver. The capturing lambdas in the other waits have their closure object as Target.
    /// </summary>
    static void StaticCallBack() => _staticCalls++;

    [Fact]
    public void Waits_call_back_in_a_later_frame_never_inside_the_call()
    {
        var (host, wait) = Scene<WaitSystem>();
        var zero = new Receiver();
        var frame = new Receiver();
        var half = new Receiver();
        // Read between frames, so the next step is frame start + 1.
        long start = host.World.Time.FrameCount;

        wait.WaitRoutine(0f, () => zero.Record(host.World));
        wait.WaitRoutine(-1f, () => zero.Record(host.World));
        wait.WaitFrameRoutine(() => frame.Record(host.World));
        wait.WaitRoutine(0.5f, () => half.Record(host.World));
        Assert.Empty(zero.Frames);
        Assert.Empty(frame.Frames);

        host.Step(40);

        Assert.All(zero.Frames, f => Assert.True(f > start));
        // The count is checked too, because Assert.All passes on an empty list.
        Assert.Equal(2, zero.Frames.Count);
        Assert.Equal(new[] { start + 1 }, frame.Frames);
        // 0.5 s at 1/60 s a frame is 30 frames. The ten further frames stepped would show a
        // callback that ran twice.
        Assert.Equal(new[] { start + 30 }, half.Frames);
    }

    [Fact]
    public void A_call_back_with_no_receiver_is_never_run_and_a_failing_one_is_logged_with_its_stack_trace()
    {
        var (host, wait) = Scene<WaitSystem>();
        using var lines = host.World.Log.Capture();
        var after = new Receiver();
        _staticCalls = 0;

        wait.WaitFrameRoutine(StaticCallBack);
        wait.WaitFrameRoutine(new Receiver().Fail);
        // 0.1 s is about six frames, so this falls after the failing callback and within the ten
        // frames stepped.
        wait.WaitRoutine(0.1f, () => after.Record(host.World));
        host.Step(10);

        Assert.Equal(0, _staticCalls);
        var error = Assert.Single(lines.Errors);
        Assert.Contains("boom", error.Text);
        Assert.Contains(nameof(Receiver.Fail), error.Text); // the stack trace names the failing method
        Assert.Single(after.Frames); // the failure went no further
    }

    sealed class Listener : Component
    {
        /// <summary>
        /// Both handlers add to one counter, so a total of 2 means one wait and one signal arrived.
        /// </summary>
        public int Calls;
        public void Call() => Calls++;
        public void On(int _) => Calls++;
    }

    [Fact]
    public void A_destroyed_component_is_no_receiver_for_waits_or_signals()
    {
        var (host, wait) = Scene<WaitSystem>();
        var live = host.World.CreateObject("live").AddComponent<Listener>();
        var gone = host.World.CreateObject("gone").AddComponent<Listener>();
        var bus = new SignalBus(host.World.Log);
        bus.Sub<int>(live.On).Sub<int>(gone.On);
        wait.WaitFrameRoutine(live.Call);
        wait.WaitFrameRoutine(gone.Call);
        // Destroyed after both registrations, so the receiver has to be checked when the call is
        // due, not when it is registered.
        host.World.Destroy(gone.Object);
        host.Step(2);
        bus.Fire(1);
        Assert.Equal(2, live.Calls);
        Assert.Equal(0, gone.Calls);
    }

    [Fact]
    public void A_pending_wait_never_calls_back_once_its_wait_system_is_gone()
    {
        var (host, wait) = Scene<WaitSystem>();
        var receiver = new Receiver();
        // The receiver here is the lambda's closure, not a component, so only the loss of the wait
        // system can explain the silence. The wait is due after about 12 of the 30 frames.
        wait.WaitRoutine(0.2f, () => receiver.Record(host.World));
        host.World.Destroy(wait.Object);
        host.Step(30);
        Assert.Empty(receiver.Frames);
    }

    sealed class Recorder : IUpdater
    {
        public readonly List<float> Deltas = new();
        public void OnUpdate(ref float deltaTime) => Deltas.Add(deltaTime);
    }

    [Fact]
    public void Time_service_mono_runs_its_service_once_a_frame_with_the_frame_duration()
    {
        var (host, mono) = Scene<TimeServiceMono>();
        var viaComponent = new Recorder();
        var viaService = new Recorder();
        mono.Register(viaComponent);
        mono.TimeService.Register(viaService);

        host.Step(3);
        // Only the updater registered through the component is removed; the one on the service
        // runs a fourth time.
        mono.UnRegister(viaComponent);
        host.Step();

        Assert.Equal(new[] { 1 / 60f, 1 / 60f, 1 / 60f }, viaComponent.Deltas);
        Assert.Equal(4, viaService.Deltas.Count);
    }
}
