using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;

namespace Pipewright.Game.Tests.Frame;

public class WiringTests
{
    public sealed class ServiceA : Component;
    public sealed class ServiceB : Component, IService;
    public interface IService;
    public class BaseService : Component;
    public sealed class DerivedService : BaseService;

    public sealed class Journal : Component
    {
        public List<string> Lines = new();
    }

    public sealed class Wired : InjectedMono
    {
        [In] public ServiceA? A;
        [In] public IService? ByInterface;
        [In] public BaseService? ByBase;
        [In] public Journal? Journal;
        [In] public Single? TheSingle;
        [Get] public ServiceB? Own;
        [GetChild] public ServiceA? Child;
        public string Label = "w";

        public override void OnSyncStart() => Journal?.Lines.Add($"{Label}.start");
        public override void OnSyncAfterStart() => Journal?.Lines.Add($"{Label}.after");
    }

    public sealed class Single : SingleMono;

    /// <summary>A system object with MonoDI and services, and wired components elsewhere.</summary>
    static void BuildLevel(Scene s, int wiredCount = 2)
    {
        var system = s.CreateObject("System");
        system.AddComponent<MonoDI>();
        system.AddComponent<SceneProgression>();
        system.AddComponent<AnalyticsHandler>();
        system.AddComponent<Journal>();
        system.AddComponent<DerivedService>();
        system.AddComponent<ServiceB>();
        var services = s.CreateObject("Services", system);
        services.AddComponent<ServiceA>();
        s.CreateObject("Single").AddComponent<Single>();
        s.CreateObject("LaterA").AddComponent<ServiceA>(); // not a candidate: outside the system object
        for (int i = 0; i < wiredCount; i++)
        {
            var o = s.CreateObject($"wired{i}");
            o.AddComponent<Wired>().Label = $"w{i}";
            o.AddComponent<ServiceB>();
            s.CreateObject("child", o).AddComponent<ServiceA>();
        }
    }

    static HeadlessHost Host(int wiredCount = 2)
    {
        var host = new HeadlessHost();
        host.World.Scenes.AddToBuild(new CodeScene("level", s => BuildLevel(s, wiredCount)));
        host.World.Scenes.AddToBuild(new CodeScene("level2", s => BuildLevel(s, wiredCount)));
        Assert.True(host.World.LoadSceneNow(0));
        return host;
    }

    [Fact]
    public void Fields_are_filled_by_exact_type_from_the_candidates_in_order()
    {
        var host = Host();
        var world = host.World;
        var w = world.Find("wired0")!.GetComponent<Wired>()!;
        var system = world.Find("System")!;
        Assert.Same(system.Find("Services")!.GetComponent<ServiceA>(), w.A);   // earlier candidate, not LaterA
        Assert.Null(w.ByInterface);                                             // interface type never matches
        Assert.Null(w.ByBase);                                                  // base class never matches
        Assert.Same(world.Find("Single")!.GetComponent<Single>(), w.TheSingle);
        Assert.Same(system.GetComponent<SceneProgression>(), GetProgression(w));
        Assert.Same(world.Find("wired0")!.GetComponent<ServiceB>(), w.Own);
        Assert.Same(world.Find("wired0/child")!.GetComponent<ServiceA>(), w.Child);
        Assert.NotNull(w.SignalBus);
        Assert.Same(system.GetComponent<MonoDI>()!.Bus, w.SignalBus);
    }

    static SceneProgression? GetProgression(InjectedMono m) =>
        (SceneProgression?)typeof(InjectedMono).GetField("_sceneProgression", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(m);

    [Fact]
    public void Every_start_phase_runs_before_any_second_phase_and_copies_run_both_inside_instantiate()
    {
        var host = Host(3);
        var journal = host.World.FindFirst<Journal>()!;
        Assert.Empty(journal.Lines); // the start pass waits for the container's first frame
        host.Step();
        Assert.Equal(new[] { "w0.start", "w1.start", "w2.start", "w0.after", "w1.after", "w2.after" }, journal.Lines);

        journal.Lines.Clear();
        var copy = host.World.Instantiate(host.World.Find("wired1")!);
        var wired = copy.GetComponent<Wired>()!;
        Assert.Equal(new[] { "w1.start", "w1.after" }, journal.Lines); // both phases before Instantiate returned
        Assert.Same(copy.Find("child")!.GetComponent<ServiceA>(), wired.Child);
        host.Step(3);
        Assert.Equal(2, journal.Lines.Count); // exactly once
    }

    [Fact]
    public void A_reload_rewires_every_component_to_the_new_container_and_bus()
    {
        var host = Host();
        host.Step();
        var oldBus = host.World.FindFirst<Wired>()!.SignalBus;
        var oldA = host.World.FindFirst<Wired>()!.A;
        host.World.LoadScene(1);
        host.Step();
        var container = host.World.FindFirst<MonoDI>()!;
        foreach (var w in host.World.FindAll<Wired>())
        {
            Assert.Same(container.Bus, w.SignalBus);
            Assert.NotSame(oldBus, w.SignalBus);
            Assert.NotSame(oldA, w.A);
            Assert.False(w.A!.IsDestroyed);
        }
        host.Step();
        Assert.Equal(4, host.World.FindFirst<Journal>()!.Lines.Count);
    }

    [Fact]
    public void A_single_instance_component_in_the_system_object_is_reported_and_start_up_goes_on()
    {
        var host = new HeadlessHost();
        using var log = host.World.Log.Capture();
        host.World.Scenes.AddToBuild(new CodeScene("s", s =>
        {
            var system = s.CreateObject("System");
            system.AddComponent<MonoDI>();
            system.AddComponent<Journal>();
            system.AddComponent<Single>();
            s.CreateObject("w").AddComponent<Wired>();
        }));
        host.World.LoadSceneNow(0);
        host.Step();
        Assert.Contains(log.Errors, l => l.Text.Contains("single-instance components must not be put in the system object"));
        var w = host.World.FindFirst<Wired>()!;
        Assert.Same(host.World.Find("System")!.GetComponent<Single>(), w.TheSingle);
        Assert.Equal(new[] { "w.start", "w.after" }, w.Journal!.Lines);
    }

    [Fact]
    public void A_container_without_wired_components_still_wires_later_copies()
    {
        var host = new HeadlessHost();
        host.World.Scenes.AddToBuild(new CodeScene("s", s =>
        {
            var system = s.CreateObject("System");
            system.AddComponent<MonoDI>();
            system.AddComponent<Journal>();
        }));
        host.World.LoadSceneNow(0);
        host.Step();
        var template = host.World.CreateTemplate("t");
        template.AddComponent<Wired>();
        var copy = host.World.Instantiate(template).GetComponent<Wired>()!;
        Assert.Equal(new[] { "w.start", "w.after" }, copy.Journal!.Lines);
    }

    [Fact]
    public void Wiring_many_components_reflects_once_per_class()
    {
        var host = Host(1);
        host.Step();
        int plans = GeneralInstaller.PlanCount;
        var host2 = Host(300);
        host2.Step();
        Assert.Equal(300, host2.World.FindAll<Wired>().Count(w => w.A != null));
        Assert.Equal(plans, GeneralInstaller.PlanCount);
    }
}
