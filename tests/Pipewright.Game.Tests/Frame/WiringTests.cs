/*
 * Checks wiring end to end, from level documents on disk to filled fields and start phases. Most
 * tests load generated levels through GameContent from a temporary folder, and the rest build a
 * scene in code where they need an unusual system object. The journal in each system object
 * records the start phases, so its lines show their order and number. Fields are filled on load,
 * the start pass runs in the first frame, and copies made after it are wired and started inside
 * Instantiate.
 */
using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;

namespace Pipewright.Game.Tests.Frame;

public class WiringTests : IClassFixture<WiringTests.FolderCleanup>
{
    public sealed class WtServiceA : Component;
    /// <summary>
    /// Fits both the interface field and the Get field of WtWired, and the level puts it on the
    /// system object and on each wired object, so a wrong match would show.
    /// </summary>
    public sealed class WtServiceB : Component, IWtService;
    public interface IWtService;
    public class WtBaseService : Component;
    public sealed class WtDerivedService : WtBaseService;

    public sealed class WtJournal : Component
    {
        public List<string> Lines = new();
    }

    public sealed class WtWired : InjectedMono
    {
        /// <summary>
        /// In fields are filled from the container's candidates, Get from the component's own
        /// object and GetChild from an object below it.
        /// </summary>
        [In] public WtServiceA? A;
        [In] public IWtService? ByInterface;
        [In] public WtBaseService? ByBase;
        [In] public WtJournal? Journal;
        [In] public WtSingle? TheSingle;
        [Get] public WtServiceB? Own;
        [GetChild] public WtServiceA? Child;
        public string Label = "w";

        /// <summary>
        /// The journal is read without a null check on its lines only when wired, so a component
        /// without one starts silently instead of throwing.
        /// </summary>
        public override void OnSyncStart() => Journal?.Lines.Add($"{Label}.start");
        public override void OnSyncAfterStart() => Journal?.Lines.Add($"{Label}.after");
    }

    public sealed class WtSingle : SingleMono;

    /// <summary>
    /// Two level documents with a system object (container and services), a single-instance component
    /// and wired components elsewhere, and a template of a wired object, in a temporary content folder.
    /// </summary>
    static string LevelDocument(int wiredCount)
    {
        // Each wired object carries its own WtServiceB and a child with a WtServiceA, the targets
        // of its Get and GetChild fields. The labels w0, w1 and so on make the journal show which
        // object wrote a line.
        var wired = string.Join(",\n", Enumerable.Range(0, wiredCount).Select(i => $$"""
              { "name": "wired{{i}}",
                "components": [ { "type": "WtWired", "Label": "w{{i}}" }, { "type": "WtServiceB" } ],
                "children": [ { "name": "child", "components": [ { "type": "WtServiceA" } ] } ] }
            """));
        // LaterA holds a second WtServiceA outside the system object, to test which candidate
        // wins. The comma after it is written only when wired objects follow, since JSON allows
        // none before the closing bracket.
        return $$"""
            { "objects": [
              { "name": "System",
                "components": [ { "type": "MonoDI" }, { "type": "SceneProgression" }, { "type": "AnalyticsHandler" },
                                { "type": "WtJournal" }, { "type": "WtDerivedService" }, { "type": "WtServiceB" } ],
                "children": [ { "name": "Services", "components": [ { "type": "WtServiceA" } ] } ] },
              { "name": "Single", "components": [ { "type": "WtSingle" } ] },
              { "name": "LaterA", "components": [ { "type": "WtServiceA" } ] }{{(wiredCount > 0 ? "," : "")}}
              {{wired}}
            ] }
            """;
    }

    // One content folder per shape of level, written once; the class fixture removes them at the end.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, Lazy<string>> Folders = new();

    /// <summary>
    /// xUnit disposes a class fixture once all tests of the class are done, so the folders can be
    /// shared between them.
    /// </summary>
    public sealed class FolderCleanup : IDisposable
    {
        public void Dispose()
        {
            // A Lazy that was never evaluated has no folder, and reading its Value here would
            // create one just to delete it.
            foreach (var folder in Folders.Values)
                if (folder.IsValueCreated) try { Directory.Delete(folder.Value, recursive: true); } catch (IOException) { }
            Folders.Clear();
        }
    }

    /// <summary>
    /// GetOrAdd may run its factory more than once when threads race, but that only makes spare
    /// Lazy objects: just the stored one is evaluated, so each count gets one folder.
    /// </summary>
    static string ContentFolder(int wiredCount) => Folders.GetOrAdd(wiredCount, n => new Lazy<string>(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "pipewright-wiring-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        // The build list sets the scene indexes: level is 0 and level2 is 1, the one the reload
        // tests ask for.
        File.WriteAllText(Path.Combine(dir, "build.json"), """{ "build": ["level", "level2"] }""");
        File.WriteAllText(Path.Combine(dir, "scenes", "level.scene.json"), LevelDocument(n));
        // The same document under a second name, so that after a reload any difference comes from
        // the new world state and not from the level.
        File.WriteAllText(Path.Combine(dir, "scenes", "level2.scene.json"), LevelDocument(n));
        File.WriteAllText(Path.Combine(dir, "templates", "wired_piece.template.json"), """
            { "components": [ { "type": "WtWired", "Label": "copy" } ],
              "children": [ { "name": "child", "components": [ { "type": "WtServiceA" } ] } ] }
            """);
        return dir;
    })).Value;

    static HeadlessHost Host(int wiredCount = 2)
    {
        // The documents name component types as text, so the test assembly's types must be
        // registered before a level that uses them is loaded.
        ComponentTypes.Register(typeof(WiringTests).Assembly);
        var host = GameContent.Open(ContentFolder(wiredCount));
        Assert.True(host.World.LoadSceneNow(0));
        return host;
    }

    [Fact]
    public void Fields_are_filled_by_exact_type_from_the_candidates_in_order()
    {
        var host = Host();
        var world = host.World;
        var w = world.Find("wired0")!.GetComponent<WtWired>()!;
        var system = world.Find("System")!;
        Assert.Same(system.Find("Services")!.GetComponent<WtServiceA>(), w.A);   // earlier candidate, not LaterA
        // The level does hold a WtServiceB, which implements the interface, and a
        // WtDerivedService, which extends the base class, so both nulls come from the matching
        // rule and not from a lack of candidates.
        Assert.Null(w.ByInterface);                                             // interface type never matches
        Assert.Null(w.ByBase);                                                  // base class never matches
        Assert.Same(world.Find("Single")!.GetComponent<WtSingle>(), w.TheSingle);
        Assert.Same(system.GetComponent<SceneProgression>(), GetProgression(w));
        // The system object has a WtServiceB too, and it must not be taken for this field.
        Assert.Same(world.Find("wired0")!.GetComponent<WtServiceB>(), w.Own);
        Assert.Same(world.Find("wired0/child")!.GetComponent<WtServiceA>(), w.Child);
        Assert.NotNull(w.SignalBus);
        Assert.Same(system.GetComponent<MonoDI>()!.Bus, w.SignalBus);
    }

    /// <summary>
    /// The field is private to InjectedMono, so it has to be looked up on that type: a lookup on
    /// WtWired would not find it.
    /// </summary>
    static SceneProgression? GetProgression(InjectedMono m) =>
        (SceneProgression?)typeof(InjectedMono).GetField("_sceneProgression", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(m);

    [Fact]
    public void Every_start_phase_runs_before_any_second_phase_and_copies_run_both_inside_instantiate()
    {
        var host = Host(3);
        var journal = host.World.FindFirst<WtJournal>()!;
        Assert.Empty(journal.Lines); // the start pass waits for the container's first frame
        host.Step();
        // With three components the order is plain: all three starts, then all three second
        // phases, each in document order.
        Assert.Equal(new[] { "w0.start", "w1.start", "w2.start", "w0.after", "w1.after", "w2.after" }, journal.Lines);

        // Emptied so that the lines that follow can only come from the copy.
        journal.Lines.Clear();
        var copy = host.World.GetService<ContentLibrary>()!.Instantiate("wired_piece");
        var wired = copy.GetComponent<WtWired>()!;
        Assert.Equal(new[] { "copy.start", "copy.after" }, journal.Lines); // both phases before Instantiate returned
        // The copy must get the child made with it, not a WtServiceA from elsewhere in the level.
        Assert.Same(copy.Find("child")!.GetComponent<WtServiceA>(), wired.Child);
        host.Step(3);
        Assert.Equal(2, journal.Lines.Count); // exactly once
    }

    [Fact]
    public void A_reload_rewires_every_component_to_the_new_container_and_bus()
    {
        var host = Host();
        host.Step();
        // Taken before the reload, to prove below that nothing from the first scene is carried
        // over.
        var oldBus = host.World.FindFirst<WtWired>()!.SignalBus;
        var oldA = host.World.FindFirst<WtWired>()!.A;
        host.World.LoadScene(1);
        host.Step();
        var container = host.World.FindFirst<MonoDI>()!;
        foreach (var w in host.World.FindAll<WtWired>())
        {
            Assert.Same(container.Bus, w.SignalBus);
            Assert.NotSame(oldBus, w.SignalBus);
            Assert.NotSame(oldA, w.A);
            // A reference left from the first scene would point at a destroyed component.
            Assert.False(w.A!.IsDestroyed);
        }
        host.Step();
        // Two wired components with two phases each give 4 lines. The journal belongs to the new
        // scene, so the first scene's lines are not in it.
        Assert.Equal(4, host.World.FindFirst<WtJournal>()!.Lines.Count);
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
            system.AddComponent<WtJournal>();
            system.AddComponent<WtSingle>();
            s.CreateObject("w").AddComponent<WtWired>();
        }));
        host.World.LoadSceneNow(0);
        host.Step();
        // Only an error is logged: the checks below show that the misplaced component is still
        // handed out and both phases still run.
        Assert.Contains(log.Errors, l => l.Text.Contains("single-instance components must not be put in the system object"));
        var w = host.World.FindFirst<WtWired>()!;
        Assert.Same(host.World.Find("System")!.GetComponent<WtSingle>(), w.TheSingle);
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
            system.AddComponent<WtJournal>();
        }));
        host.World.LoadSceneNow(0);
        host.Step();
        // The template is made after the start pass had nothing to start, so the copy depends on
        // the container still being ready to wire.
        var template = host.World.CreateTemplate("t");
        template.AddComponent<WtWired>();
        var copy = host.World.Instantiate(template).GetComponent<WtWired>()!;
        // The copy keeps the default label, so its lines read w.start and w.after.
        Assert.Equal(new[] { "w.start", "w.after" }, copy.Journal!.Lines);
    }

    [Fact]
    public void Wiring_many_components_reflects_once_per_class()
    {
        // 300 components in each of two scenes make 600 to wire, enough to show a plan that is
        // built per component or per load.
        var host = Host(300);
        host.Step();
        host.World.LoadScene(1);
        host.Step(2);
        Assert.Equal(300, host.World.FindAll<WtWired>().Count(w => w.A != null));
        // The count is asked of the installer class, not of a host, and other tests here wire
        // WtWired through hosts of their own. It must be 1 all the same, so the plan has to be
        // kept across worlds.
        Assert.Equal(1, GeneralInstaller.PlanBuildsOf(typeof(WtWired)));
    }
}
