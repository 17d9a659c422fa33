/*
 * Checks when component steps run and when objects appear and vanish, through scene loading,
 * copying, activation, destruction and failures. Most tests build a scene through a callback, step
 * the host and compare a journal of strings. Probe components write their label and the step's
 * name into that journal, so its order is the order of the calls. Tests clear the journal between
 * phases to look at one phase alone. Small private components add what Probe lacks: throwing,
 * looking up objects, or destroying others from inside a step.
 */
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Objects;

public class LifecycleTests
{
    [Fact]
    public void Steps_run_in_frame_order_and_create_runs_after_the_whole_scene_is_built()
    {
        var journal = new List<string>();
        string? seenAtCreate = null;
        var host = TestWorld.WithScene(s =>
        {
            var a = s.CreateObject("a");
            var pa = a.AddComponent<Probe>(); pa.Journal = journal; pa.Label = "a";
            // Added before b is created, so it can find "a/b" only if OnCreate waits until the
            // build callback has finished.
            var finder = a.AddComponent<FindOnCreate>();
            finder.Found = n => seenAtCreate = n;
            var b = s.CreateObject("b", a);
            var pb = b.AddComponent<Probe>(); pb.Journal = journal; pb.Label = "b";
        });
        Assert.Equal("b", seenAtCreate); // a later object already existed at a's OnCreate
        Assert.Equal(new[] { "a.create", "b.create" }, journal);
        journal.Clear();
        host.Step();
        // Each step goes through all objects before the next step begins: both firsts, then both
        // frames, then both afters, not a's three followed by b's.
        Assert.Equal(new[] { "a.first", "b.first", "a.frame", "b.frame", "a.after", "b.after" }, journal);
        journal.Clear();
        host.World.Scenes.AddToBuild(new CodeScene("other", s =>
        {
            var c = s.CreateObject("c").AddComponent<Probe>(); c.Journal = journal; c.Label = "c";
        }));
        // The load waits for the end of the step. The old scene therefore still gets its frame and
        // after steps, then is destroyed, and only then is c created.
        host.World.LoadScene(1);
        host.Step();
        // The new scene starts (its first-frame step) right after the load, before the host could draw it.
        Assert.Equal(new[] { "a.frame", "b.frame", "a.after", "b.after", "a.destroy", "b.destroy", "c.create", "c.first" }, journal);
        Assert.Equal("other", host.World.Scene.Name);
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "c.frame", "c.after" }, journal);
    }

    sealed class FindOnCreate : Component
    {
        /// <summary>
        /// Assigned after AddComponent returns, which is early enough because OnCreate is held back
        /// until the scene is built.
        /// </summary>
        public Action<string>? Found;
        protected internal override void OnCreate() => Found?.Invoke(World.Find("a/b")?.Name ?? "none");
    }

    [Fact]
    public void A_throwing_step_is_logged_and_the_frame_goes_on()
    {
        var journal = new List<string>();
        var host = TestWorld.WithScene(s =>
        {
            // The thrower is created ahead of the good object, so the probe's frame step shows
            // that the exception did not end the pass over the components.
            s.CreateObject("bad").AddComponent<Thrower>();
            var p = s.CreateObject("good").AddComponent<Probe>(); p.Journal = journal;
        });
        using var log = host.World.Log.Capture();
        host.Step(2);
        Assert.Contains("probe.frame", journal);
        Assert.Contains(log.Errors, l => l.Text.Contains("boom") && l.Text.Contains(nameof(Thrower)));
    }

    sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// One reference of each kind is set up: to the template itself, to its child, and to an object
    /// outside the tree. The first two must point into the copy, while the outside one must stay
    /// shared.
    /// </summary>
    [Fact]
    public void Instantiate_copies_fields_remaps_inner_references_and_creates_inside_the_call()
    {
        var host = TestWorld.WithScene(_ => { });
        var world = host.World;
        var outside = world.CreateObject("outside");
        var template = world.CreateTemplate("piece");
        var child = world.CreateTemplate("opening", template);
        var holder = template.AddComponent<Holder>();
        holder.Count = 7;
        holder.Self = template;
        holder.Child = child;
        holder.Outside = outside;
        // Mixes an inner and an outer object, so the copy needs a list of its own whose first
        // entry is remapped. Sharing the list would leave the copy pointing at the template's
        // child.
        holder.Items = new List<SceneObject> { child, outside };
        holder.ChildNode = child.Node;
        holder.OutsideNode = outside.Node;
        // Sets both private fields to 3, so the later 3 and 0 differ only because one field
        // carries SceneField and the other does not.
        holder.SetHidden(3);
        var created = new List<Holder>();
        // Set after the template is complete and just before Instantiate, so the list records what
        // that call creates.
        Holder.CreatedLog = created;

        var copy = world.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        Assert.Single(created);                 // OnCreate ran inside the call, once
        Assert.Same(h, created[0]);
        Assert.Equal(7, h.Count);
        Assert.Same(copy, h.Self);
        Assert.Same(copy.Children[0], h.Child);
        Assert.Same(outside, h.Outside);
        Assert.NotSame(holder.Items, h.Items);
        Assert.Same(copy.Children[0], h.Items[0]);
        Assert.Same(copy.Children[0].Node, h.ChildNode); // a node inside the tree is the copy's too
        Assert.Same(outside.Node, h.OutsideNode);
        Assert.Equal(3, h.Hidden);              // scene field
        Assert.Equal(0, h.NotCopied);           // plain private field keeps its initial value
        Assert.Equal(new Vector3(1, 2, 3), copy.Node.Position);
        Holder.CreatedLog = null;
    }

    sealed class Holder : Component
    {
        /// <summary>
        /// Static because a copy's OnCreate runs inside Instantiate, before the test holds the copy
        /// and could hand it a list.
        /// </summary>
        public static List<Holder>? CreatedLog;
        public int Count;
        public SceneObject? Self, Child, Outside;
        public Node? ChildNode, OutsideNode;
        public List<SceneObject> Items = new();
        [SceneField] int _hidden;
        int _notCopied;
        public int Hidden => _hidden;
        public int NotCopied => _notCopied;
        public void SetHidden(int v) { _hidden = v; _notCopied = v; }
        protected internal override void OnCreate() => CreatedLog?.Add(this);
    }

    [Fact]
    public void Destroy_hides_at_once_and_removes_at_end_of_frame_and_later_with_delay()
    {
        var journal = new List<string>();
        var host = TestWorld.WithScene(s =>
        {
            var p = s.CreateObject("a").AddComponent<Probe>(); p.Journal = journal; p.Label = "a";
            var q = s.CreateObject("b").AddComponent<Probe>(); q.Journal = journal; q.Label = "b";
        });
        host.Step();
        var world = host.World;
        var a = world.Find("a")!;
        world.Destroy(a);
        Assert.True(a.IsDestroyed);
        Assert.Null(world.Find("a"));
        // Look-ups skip the object as soon as Destroy returns, although its OnDestroy and its
        // removal from the scene come with the next step.
        Assert.DoesNotContain(world.FindAll<Probe>(), p => p.Label == "a");
        journal.Clear();
        host.Step();
        // Destroy entries are filtered out, so this pins b's steps alone and shows that a got
        // neither a frame nor an after step. The next assert looks for a's destroy entry without
        // fixing its place.
        Assert.Equal(new[] { "b.frame", "b.after" }, journal.Where(j => !j.Contains("destroy")).ToArray());
        Assert.Contains("a.destroy", journal);
        Assert.Single(world.Scene.RootObjects);

        // With a delay the object stays findable until the time has passed: 0.4 s is short of 0.5
        // s, and 0.4 + 0.2 = 0.6 s is beyond it.
        world.Destroy(world.Find("b")!, 0.5f);
        host.StepSeconds(0.4f);
        Assert.NotNull(world.Find("b"));
        host.StepSeconds(0.2f);
        Assert.Null(world.Find("b"));
    }

    [Fact]
    public void Deactivated_object_gets_no_steps_and_first_activation_creates()
    {
        var journal = new List<string>();
        var host = TestWorld.WithScene(s =>
        {
            var o = s.CreateObject("o");
            // Must come before AddComponent and the end of the build, so that the probe starts out
            // on an inactive object and its creation is put off.
            o.SetActive(false);
            var p = o.AddComponent<Probe>(); p.Journal = journal;
        });
        host.Step(2);
        Assert.Empty(journal);
        host.World.Find("o")!.SetActive(true);
        // OnCreate runs inside SetActive, without waiting for a step. The first-frame step does
        // wait for the next Step.
        Assert.Equal(new[] { "probe.create" }, journal);
        host.Step();
        Assert.Equal(new[] { "probe.create", "probe.first", "probe.frame", "probe.after" }, journal);
    }

    [Fact]
    public void Active_in_hierarchy_follows_activation_and_re_parenting_down_the_whole_branch()
    {
        var host = TestWorld.WithScene(s =>
        {
            var a = s.CreateObject("a");
            var b = s.CreateObject("b", a);
            s.CreateObject("c", b);
            s.CreateObject("d", b);
            s.CreateObject("off").SetActive(false);
        });
        var world = host.World;
        SceneObject a = world.Find("a")!, b = world.Find("a/b")!, c = world.Find("a/b/c")!, off = world.Find("off")!;
        // One digit per object in the order a, b, c, off, so "1010" means that a and c are active
        // in the hierarchy.
        string State() => string.Concat(new[] { a, b, c, off }.Select(o => o.ActiveInHierarchy ? "1" : "0"));

        Assert.Equal("1110", State());
        a.SetActive(false);
        Assert.Equal("0000", State());
        // Switched off while its parent is off too, so nothing visible changes yet. Turning a back
        // on then shows whether b kept its own flag.
        b.SetActive(false);
        a.SetActive(true);
        Assert.Equal("1000", State());       // b stays off itself, and c with it
        c.SetParent(null);
        Assert.Equal("1010", State());       // moved out from under b
        c.SetParent(off);
        Assert.Equal("1000", State());       // and under another inactive object
        off.SetActive(true);
        Assert.Equal("1011", State());
        // c has moved under off by now, so b has d as its one child, and Children[0] below is the
        // copy of d. The copy takes over b's own inactive flag, which is why it is inactive even
        // under an active parent.
        var copy = world.Instantiate(b, parent: off); // a copy of an inactive object, with its child
        Assert.False(copy.ActiveInHierarchy);
        Assert.False(copy.Children[0].ActiveInHierarchy);
        Assert.True(copy.Children[0].ActiveSelf);
        copy.SetActive(true);
        Assert.True(copy.Children[0].ActiveInHierarchy);
    }

    [Fact]
    public void Scene_loads_by_name_and_a_broken_source_keeps_the_old_scene()
    {
        var host = TestWorld.WithScene(s => s.CreateObject("keep"));
        // Creates an object before throwing, so the test can tell whether a half-built scene leaks
        // into the world.
        host.World.Scenes.AddNamed(new CodeScene("broken", s => { s.CreateObject("half"); throw new SceneLoadException("broken.scene.json", "half", "x", "bad"); }));
        host.World.Scenes.AddNamed(new CodeScene("named", s => s.CreateObject("n")));
        using var log = host.World.Log.Capture();
        // A failed load returns false and logs the error instead of throwing. The current scene
        // must still be there, as it is replaced only once the new one has been built.
        Assert.False(host.World.LoadSceneNow("broken"));
        Assert.NotNull(host.World.Find("keep"));
        Assert.Null(host.World.Find("half"));
        Assert.Contains(log.Errors, l => l.Text.Contains("broken.scene.json, object 'half', field 'x'"));
        host.World.LoadScene("named");
        Assert.NotNull(host.World.Find("keep")); // loads at the end of the frame
        host.Step();
        Assert.NotNull(host.World.Find("n"));
        // The scene was registered with AddNamed and not AddToBuild, so it has no place in the
        // build order and reports -1.
        Assert.Equal(-1, host.World.Scene.BuildIndex);
    }
}

/// <summary>
/// Covers removal in detail: single components, destruction started from inside OnDestroy, delayed
/// requests, and how copying and scene building treat objects in between states.
/// </summary>
public class DestructionTests
{
    sealed class DtCounter : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    sealed class DtMarker : Component;

    [Fact]
    public void A_destroyed_component_gets_no_more_steps_and_leaves_its_object_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        DtCounter counter = null!;
        Probe probe = null!;
        var host = TestWorld.WithScene(s =>
        {
            var o = s.CreateObject("o");
            probe = o.AddComponent<Probe>(); probe.Journal = journal;
            counter = o.AddComponent<DtCounter>();
        });
        host.Step();
        journal.Clear();
        // Destroyed between frames. The counter has run one frame by now and runs two more below,
        // giving 3, while the probe gets nothing but its OnDestroy.
        host.World.Destroy(probe);
        Assert.Empty(journal);                              // OnDestroy waits for the end of the frame
        Assert.Null(counter.Object.GetComponent<Probe>());  // but look-ups miss it at once
        host.Step(2);
        Assert.Equal(new[] { "probe.destroy" }, journal);   // no frame or after-frame steps, one OnDestroy
        Assert.Equal(3, counter.Frames);                    // its neighbour runs on
        Assert.DoesNotContain(probe, counter.Object.Components);
    }

    /// <summary>
    /// Grows the component list of an object that is being torn down, which would break a removal
    /// that walks the live list.
    /// </summary>
    sealed class AddsOnDestroy : Component
    {
        protected internal override void OnDestroy() => Object.AddComponent<DtMarker>();
    }

    /// <summary>
    /// Requests another destroy while the world is already working through its removals, so the
    /// pending list grows during the pass.
    /// </summary>
    sealed class DestroysNeighbour : Component
    {
        public Component? Neighbour;
        protected internal override void OnDestroy() { if (Neighbour != null) World.Destroy(Neighbour); }
    }

    [Fact]
    public void OnDestroy_may_add_components_and_destroy_more_without_breaking_the_removal()
    {
        var journal = new List<string>();
        Probe late = null!;
        var host = TestWorld.WithScene(s =>
        {
            var a = s.CreateObject("a");
            a.AddComponent<AddsOnDestroy>();
            // The child does the same as its parent, so the teardown of a whole branch is tested
            // and not just that of its root.
            s.CreateObject("child", a).AddComponent<AddsOnDestroy>();
            var b = s.CreateObject("b");
            var d = b.AddComponent<DestroysNeighbour>();
            late = b.AddComponent<Probe>(); late.Journal = journal;
            d.Neighbour = late;
        });
        var world = host.World;
        host.Step();
        journal.Clear();
        using var log = world.Log.Capture();
        world.Destroy(world.Find("a")!);
        // Only the neighbour-destroyer is named here. The probe is still alive during the frame,
        // so it gets its frame and after steps before d's OnDestroy takes it down.
        world.Destroy(world.Find("b")!.GetComponent<DestroysNeighbour>()!);
        host.Step();
        Assert.Empty(log.Errors);
        Assert.Null(world.Find("a"));
        // destroyed from an OnDestroy at the end of the frame: gone in that same frame, OnDestroy once
        Assert.Equal(new[] { "probe.frame", "probe.after", "probe.destroy" }, journal);
        Assert.Empty(world.Find("b")!.Components);
    }

    [Fact]
    public void Objects_made_while_a_scene_is_built_belong_to_that_scene_and_are_created_with_it()
    {
        var journal = new List<string>();
        var host = TestWorld.WithScene(s => s.CreateObject("old"));
        var world = host.World;
        var template = world.CreateTemplate("piece");
        template.AddComponent<Probe>().Label = "copy"; // each copy gets a journal of its own
        var copies = new List<Probe>();
        world.Scenes.AddToBuild(new CodeScene("next", s =>
        {
            var root = s.CreateObject("root");
            // Made through the world and not through the builder s. It must still land in the
            // scene being built, not in the old one that is current until the load succeeds.
            var made = world.CreateObject("made");
            var mp = made.AddComponent<Probe>(); mp.Journal = journal; mp.Label = "made";
            copies.Add(world.Instantiate(template, parent: root).GetComponent<Probe>()!);
            // Without a parent the copy becomes a root object, which is why "piece" is listed
            // among the roots once, while the other copy sits at root/piece.
            copies.Add(world.Instantiate(template).GetComponent<Probe>()!);
            // creation waits for the whole scene
            Assert.Empty(journal);
            Assert.All(copies, c => Assert.Empty(c.Journal));
        }));
        Assert.True(world.LoadSceneNow("next"));
        Assert.Equal(new[] { "root", "made", "piece" }, world.Scene.RootObjects.Select(o => o.Name));
        Assert.Same(copies[0].Object, world.Find("root/piece"));
        host.Step();
        // The journal was not cleared after the load, so this also proves that creation ran
        // exactly once, before the first step.
        Assert.Equal(new[] { "made.create", "made.first", "made.frame", "made.after" }, journal);
        Assert.All(copies, c => Assert.Equal(new[] { "copy.create", "copy.first", "copy.frame", "copy.after" }, c.Journal));
    }

    [Fact]
    public void Copying_a_component_finds_its_match_when_an_earlier_one_was_destroyed()
    {
        var host = TestWorld.WithScene(_ => { });
        var world = host.World;
        var o = world.CreateObject("o");
        var marker = o.AddComponent<DtMarker>();
        var counter = o.AddComponent<DtCounter>();
        world.Destroy(marker); // still listed until the frame ends
        // Passing a component copies its whole object and returns the matching component. The
        // counter is second in the source but alone in the copy, so matching by plain list
        // position would miss it.
        var copy = world.Instantiate(counter);
        Assert.IsType<DtCounter>(copy);
        Assert.NotSame(counter, copy);
        Assert.Single(copy.Object.Components);
    }

    /// <summary>
    /// Writes its name before it destroys the next object, so a chain appears in the journal from
    /// its first link on.
    /// </summary>
    sealed class DtChain : Component
    {
        public SceneObject? Next;
        public List<string>? Journal;
        protected internal override void OnDestroy()
        {
            Journal?.Add(Object.Name);
            if (Next != null) World.Destroy(Next);
        }
    }

    [Fact]
    public void Delayed_destroys_leave_in_the_order_asked_and_objects_destroyed_by_OnDestroy_leave_the_same_frame()
    {
        var journal = new List<string>();
        var host = TestWorld.WithScene(s =>
        {
            foreach (var name in new[] { "a", "b", "c", "d" })
                s.CreateObject(name).AddComponent<DtChain>().Journal = journal;
        });
        var world = host.World;
        world.Find("c")!.GetComponent<DtChain>()!.Next = world.Find("d");
        // All three share one delay and are asked for as b, a, c, which differs from the creation
        // order a, b, c. The journal can therefore tell request order from scene order.
        world.Destroy(world.Find("b")!, 0.1f);
        world.Destroy(world.Find("a")!, 0.1f);
        world.Destroy(world.Find("c")!, 0.1f);
        // One call covers the whole delay. d was never given a delay; it follows c because c's
        // OnDestroy asks for it, and it must be gone by the time the call returns.
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "b", "a", "c", "d" }, journal);
        Assert.Empty(world.Scene.RootObjects);
    }
}

/// <summary>
/// Checks that exceptions from user code are logged, not passed on to the caller, and that a world
/// can be shut down and still be stepped.
/// </summary>
public class FailureTests
{
    /// <summary>
    /// Fails in OnCreate and in Boom but not in OnFrame, so the frame count shows whether a failed
    /// creation stops later steps. Boom is private and reached only by its name.
    /// </summary>
    sealed class FtBroken : Component
    {
        public int Frames;
        protected internal override void OnCreate() => throw new InvalidOperationException("create broke");
        protected internal override void OnFrame() => Frames++;
        void Boom() => throw new InvalidOperationException("call broke");
    }

    [Fact]
    public void Failures_in_creation_calls_animator_events_and_actions_are_logged_with_their_stack_and_the_frame_goes_on()
    {
        var host = new HeadlessHost();
        // Opened before the scene is loaded, because the OnCreate failure is logged during
        // LoadSceneNow.
        using var capture = host.World.Log.Capture();
        FtBroken broken = null!;
        Animator animator = null!;
        UiButton button = null!;
        host.World.Scenes.AddToBuild(new CodeScene("s", s =>
        {
            var o = s.CreateObject("o");
            broken = o.AddComponent<FtBroken>();
            animator = o.AddComponent<Animator>();
            // Time 0 puts the event at the very start, so it is due as soon as "open" becomes
            // true.
            animator.Events.Add(new AnimatorEvent { Parameter = "open", Time = 0f, Method = "Boom" });
            button = s.CreateObject("button").AddComponent<UiButton>();
            button.OnClick.Bindings.Add(new ActionBinding { Target = o, Component = nameof(FtBroken), Method = "Boom" });
            // The button has a throwing binding as well as this throwing listener. Both must show
            // up in the log, so a failure in one may not keep the other from running.
            button.OnClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        }));
        // The load counts as successful even though a component threw in OnCreate; only a failing
        // scene source makes it return false.
        Assert.True(host.World.LoadSceneNow(0));
        broken.Invoke("Boom", 0f);
        animator.SetBool("open", true);
        button.Click();
        host.Step(3);

        Assert.Equal(3, broken.Frames); // still stepped after its OnCreate failed
        var errors = capture.Errors.Select(l => l.Text).ToArray();
        // One failure from OnCreate, three from Boom and one from the listener make 5, so nothing
        // is logged twice.
        Assert.Equal(5, errors.Length);
        // Stack trace lines contain " at ", so this checks that the trace is logged along with the
        // message.
        Assert.All(errors, text => Assert.Contains(" at ", text));
        Assert.Single(errors, t => t.Contains("create broke"));
        Assert.Equal(3, errors.Count(t => t.Contains("call broke"))); // invoke, animator event, bound action
        Assert.Single(errors, t => t.Contains("listener broke"));
    }

    [Fact]
    public void Shutdown_unloads_the_scene_with_destroy_steps()
    {
        var journal = new List<string>();
        var host = TestWorld.WithScene(s =>
        {
            var p = s.CreateObject("a").AddComponent<Probe>(); p.Journal = journal; p.Label = "a";
        });
        host.Step();
        // Unloading happens inside the call, as the destroy entry is checked without another step.
        host.World.Shutdown();
        Assert.Contains("a.destroy", journal);
        Assert.Empty(host.World.Scene.RootObjects);
        host.Step(); // an empty world still steps
    }
}
