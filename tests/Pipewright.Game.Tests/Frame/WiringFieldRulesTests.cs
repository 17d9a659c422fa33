/*
 * Pins down which fields the container fills and how components made during start-up are treated.
 * Each test builds a scene whose system object holds the container and a journal, the service that
 * wired components ask for and write their start phases to. Loading fills the fields, while the
 * start phases run in the first frame stepped afterwards, so a test can prepare things between the
 * two.
 */
using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;

namespace Pipewright.Game.Tests.Frame;

public class WiringFieldRulesTests
{
    public sealed class WfJournal : Component
    {
        public List<string> Lines = new();
    }

    public class WfBase : InjectedMono
    {
        /// <summary>
        /// Reflection on a derived class does not return private fields of its base, so this one is
        /// filled only if the base classes are searched as well.
        /// </summary>
        [In] WfJournal? _privateInBase = null;
        public WfJournal? PrivateInBase => _privateInBase;
    }

    public sealed class WfDerived : WfBase
    {
        [In] public static WfJournal? Shared;
        [In] public WfJournal? Own;
    }

    /// <summary>Copies <see cref="Template"/> from inside phase one, as a spawner might.</summary>
    public sealed class WfSpawner : InjectedMono
    {
        /// <summary>
        /// Static because the component is made by the scene, while the test can only build the
        /// template once the world exists.
        /// </summary>
        public static SceneObject? Template;
        [In] WfJournal _journal = null!;

        public override void OnSyncStart()
        {
            _journal.Lines.Add("spawner.start");
            // Runs while the start pass is still going through its components, so the copy joins a
            // pass already under way.
            World.Instantiate(Template!);
        }

        public override void OnSyncAfterStart() => _journal.Lines.Add("spawner.after");
    }

    public sealed class WfSpawned : InjectedMono
    {
        [In] WfJournal _journal = null!;
        public override void OnSyncStart() => _journal.Lines.Add("spawned.start");
        public override void OnSyncAfterStart() => _journal.Lines.Add("spawned.after");
    }

    static HeadlessHost Load(Action<Scene> rest)
    {
        var host = new HeadlessHost();
        host.World.Scenes.AddToBuild(new CodeScene("s", s =>
        {
            var system = s.CreateObject("System");
            system.AddComponent<MonoDI>();
            system.AddComponent<WfJournal>();
            rest(s);
        }));
        Assert.True(host.World.LoadSceneNow(0));
        return host;
    }

    [Fact]
    public void Static_fields_and_private_fields_of_base_classes_are_filled()
    {
        // A static field outlives the world, so it is cleared before the test, to prove this load
        // filled it, and after, to let go of the journal.
        WfDerived.Shared = null;
        var host = Load(s => s.CreateObject("w").AddComponent<WfDerived>());
        var journal = host.World.FindFirst<WfJournal>();
        var w = host.World.FindFirst<WfDerived>()!;
        Assert.Same(journal, w.Own);
        Assert.Same(journal, w.PrivateInBase);
        Assert.Same(journal, WfDerived.Shared);
        WfDerived.Shared = null;
    }

    [Fact]
    public void A_component_copied_during_the_start_pass_is_taken_through_both_phases_and_the_pass_completes()
    {
        var host = Load(s => s.CreateObject("spawner").AddComponent<WfSpawner>());
        var template = host.World.CreateTemplate("spawned");
        template.AddComponent<WfSpawned>();
        // Set after loading but before the first step, since OnSyncStart reads it in that step.
        WfSpawner.Template = template;
        using var log = host.World.Log.Capture();
        host.Step();
        WfSpawner.Template = null;
        Assert.Empty(log.Errors);
        // The copy joins the running pass: it starts right after the spawner, and its second phase
        // waits until every first phase is done.
        Assert.Equal(new[] { "spawner.start", "spawned.start", "spawner.after", "spawned.after" }, host.World.FindFirst<WfJournal>()!.Lines);
        // More frames must add no lines, or the copy would have been started twice.
        host.Step(2);
        Assert.Equal(4, host.World.FindFirst<WfJournal>()!.Lines.Count);
    }

    public sealed class WfNowhere : Component;

    public sealed class WfHalfWired : InjectedMono
    {
        [In] public WfJournal? Journal;
        /// <summary>
        /// No object in the scene carries a WfNowhere, so nothing can fill this field and it stays
        /// null.
        /// </summary>
        [In] public WfNowhere? Missing;
        [In] public WfNowhere? Preset = new();
    }

    [Fact]
    public void An_In_field_that_nothing_fills_is_one_warning_naming_the_component_and_the_field()
    {
        var host = new HeadlessHost();
        using var log = host.World.Log.Capture();
        host.World.Scenes.AddToBuild(new CodeScene("s", s =>
        {
            var system = s.CreateObject("System");
            system.AddComponent<MonoDI>();
            system.AddComponent<WfJournal>();
            system.AddComponent<SceneProgression>(); // every wired component asks for it
            system.AddComponent<AnalyticsHandler>();
            s.CreateObject("half").AddComponent<WfHalfWired>();
        }));
        Assert.True(host.World.LoadSceneNow(0));
        host.Step();
        var w = host.World.FindFirst<WfHalfWired>()!;
        Assert.NotNull(w.Journal);
        Assert.Null(w.Missing);
        Assert.NotNull(w.Preset); // a value it already had is kept, and is no fault
        // Three fields are marked but only one ends up null: Journal is found and Preset keeps its
        // own value. Single also rules out a second warning for the same field.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("half (WfHalfWired)", warning.Text);
        Assert.Contains(nameof(WfHalfWired.Missing), warning.Text);
    }
}
