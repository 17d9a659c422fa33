/*
 * Steps a headless world and checks which contact and trigger callbacks arrive, for whom and in
 * what order. Each test builds its scene in the callback given to TestWorld.WithScene, which has
 * run by the time that call returns, then steps frames and reads the results. Where a journal is
 * used, the listeners of a test write to one shared list, so the order between objects can be
 * compared as well as the events. A test with several phases clears that list before each change,
 * so that each assertion sees only what the change caused.
 */
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>Writes each contact and trigger event it gets as "who.event(other)".</summary>
    sealed class Listener : Component
    {
        /// <summary>
        /// Add and the tests replace this list with the shared one; a listener left with its own
        /// list would record events that no assertion reads.
        /// </summary>
        public List<string> Journal = new();
        /// <summary>
        /// This is the object holding the listener, which need not hold the collider: a listener on
        /// a body writes the body's name even when a child's collider was touched.
        /// </summary>
        string Me => Object.Name;
        protected internal override void OnContactBegin(Contact c) => Journal.Add($"{Me}.begin({c.OtherObject.Name})");
        protected internal override void OnContactStay(Contact c) => Journal.Add($"{Me}.stay({c.OtherObject.Name})");
        /// <summary>
        /// The argument is the collider itself, so the name written is that of the object carrying
        /// it, such as "hull", and not that of the body above it.
        /// </summary>
        protected internal override void OnTriggerBegin(Collider other) => Journal.Add($"{Me}.enter({other.Object.Name})");
        protected internal override void OnTriggerEnd(Collider other) => Journal.Add($"{Me}.exit({other.Object.Name})");
    }

    /// <summary>
    /// Makes a box centred on the position, with a listener but no Body; a test that needs a moving
    /// side adds one to the result. With the default unit size, two boxes overlap while their
    /// centres are less than 1 apart along an axis, so the offsets of 0.5 used below give a touch.
    /// </summary>
    static SceneObject Add(Scene scene, string name, Vector3 position, List<string> journal, bool trigger = false, Vector3? size = null)
    {
        var o = scene.CreateObject(name);
        o.Node.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        box.Size = size ?? Vector3.One;
        o.AddComponent<Listener>().Journal = journal;
        return o;
    }

    [Fact]
    public void A_falling_body_passes_a_trigger_then_lands_in_a_solid_box()
    {
        var journal = new List<string>();
        var host = TestWorld.WithScene(scene =>
        {
            var ball = scene.CreateObject("ball");
            ball.Node.Position = new Vector3(0, 6, 0);
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            ball.AddComponent<Body>();
            ball.AddComponent<Listener>().Journal = journal;
            // The gate spans y 2.9 to 3.1 and the floor's top is at y = 0. With its radius of 0.25
            // the ball is in the gate from centre height 3.35 down to 2.65 and meets the floor at
            // 0.25, so the gate's exit has to come before the floor's begin.
            Add(scene, "gate", new Vector3(0, 3, 0), journal, trigger: true, size: new Vector3(2, 0.2f, 2));
            Add(scene, "floor", new Vector3(0, -1, 0), journal, size: new Vector3(4, 2, 4));
        });

        // Stepping stops at the frame in which the ball hears of the floor, so the floor's own
        // begin must arrive in that same frame for the next assertion to hold.
        host.StepUntil(() => journal.Contains("ball.begin(floor)"), maxFrames: 300);
        Assert.Equal(new[] { "ball.enter(gate)", "gate.enter(ball)", "ball.exit(gate)", "gate.exit(ball)", "ball.begin(floor)", "floor.begin(ball)" }, journal);
        journal.Clear();

        host.Step(3); // 0.05 s: two or three steps, the ball still sinking into the floor
        // Assert.All passes on an empty list, so this makes sure that some stay events were
        // written.
        Assert.NotEmpty(journal);
        Assert.All(journal, e => Assert.Contains(e, new[] { "ball.stay(floor)", "floor.stay(ball)" }));
        // The number of physics steps in these frames may vary, so the two sides are compared with
        // each other and not with a fixed count.
        Assert.Equal(journal.Count(e => e == "ball.stay(floor)"), journal.Count(e => e == "floor.stay(ball)"));
    }

    [Fact]
    public void Without_a_body_nothing_touches_and_a_bodys_own_colliders_ignore_each_other()
    {
        var journal = new List<string>();
        var host = TestWorld.WithScene(scene =>
        {
            Add(scene, "a", Vector3.Zero, journal);
            Add(scene, "b", new Vector3(0.5f, 0, 0), journal, trigger: true);
            // At x = 10 the carrier is far out of reach of a and b, so its body cannot give either
            // of them a touch.
            var carrier = Add(scene, "carrier", new Vector3(10, 0, 0), journal);
            carrier.AddComponent<Body>().UseGravity = false;
            Add(scene, "part", new Vector3(10.5f, 0, 0), journal, trigger: true).SetParent(carrier);
        });
        host.Step(5);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_collider_on_a_child_of_a_body_reports_to_the_body_object_too()
    {
        var journal = new List<string>();
        var host = TestWorld.WithScene(scene =>
        {
            var ship = scene.CreateObject("ship");
            ship.AddComponent<Body>().UseGravity = false;
            ship.AddComponent<Listener>().Journal = journal;
            // The hull has the collider but no listener, and the ship the reverse, so
            // "ship.enter(zone)" can only come from the touch being passed up to the body's
            // object.
            var hull = scene.CreateObject("hull", ship);
            hull.AddComponent<BoxCollider>();
            Add(scene, "zone", new Vector3(0.5f, 0, 0), journal, trigger: true);
        });
        // Two frames of 1/60 s make 0.033 s, enough for at least one physics step of 0.02 s.
        host.Step(2);
        Assert.Equal(new[] { "ship.enter(zone)", "zone.enter(hull)" }, journal);
    }

    [Fact]
    public void A_body_takes_in_a_collider_added_under_it_and_lets_go_of_one_moved_away()
    {
        var journal = new List<string>();
        SceneObject? ship = null;
        var host = TestWorld.WithScene(scene =>
        {
            ship = scene.CreateObject("ship");
            ship.AddComponent<Body>().UseGravity = false;
            ship.AddComponent<Listener>().Journal = journal;
            Add(scene, "zone", new Vector3(0.5f, 0, 0), journal, trigger: true);
        });
        host.Step(2);
        Assert.Empty(journal); // a body with no collider touches nothing

        var hull = host.World.Scene.CreateObject("hull", ship);
        hull.AddComponent<BoxCollider>();
        host.Step(2);
        Assert.Equal(new[] { "zone.enter(hull)", "ship.enter(zone)" }, journal); // the zone registered first

        journal.Clear();
        hull.SetParent(null); // no body carries it now, and the zone has none either
        host.Step(2);
        // The ship hears no exit, because the hull has already left its body when the next step
        // ends the touch.
        Assert.Equal(new[] { "zone.exit(hull)" }, journal);

        journal.Clear();
        hull.SetParent(ship);
        host.Step(2);
        Assert.Equal(new[] { "zone.enter(hull)", "ship.enter(zone)" }, journal);
    }

    /// <summary>
    /// An object that is deactivated or destroyed does not hear its own exit, so those rows expect
    /// one entry. Disabling or destroying just a collider or body leaves the object's listener
    /// working, and both sides report. Each name must match a case of the switch in the test below;
    /// otherwise nothing would change and no exit would be written.
    /// </summary>
    public static TheoryData<string, string[]> Interruptions => new()
    {
        // The trigger "zone" overlaps the resting body "ball"; then something happens to one of them.
        { "zone collider disabled", new[] { "ball.exit(zone)", "zone.exit(ball)" } },
        { "ball collider disabled", new[] { "ball.exit(zone)", "zone.exit(ball)" } },
        { "zone deactivated", new[] { "ball.exit(zone)" } },
        { "ball destroyed", new[] { "zone.exit(ball)" } },
        { "zone collider destroyed", new[] { "ball.exit(zone)", "zone.exit(ball)" } },
        { "ball body disabled", new[] { "ball.exit(zone)", "zone.exit(ball)" } },
        { "ball moved away", new[] { "ball.exit(zone)", "zone.exit(ball)" } },
    };

    [Theory, MemberData(nameof(Interruptions))]
    public void A_trigger_touch_ends_when_either_side_stops_taking_part(string what, string[] expected)
    {
        var journal = new List<string>();
        SceneObject? ball = null, zone = null;
        var host = TestWorld.WithScene(scene =>
        {
            ball = Add(scene, "ball", Vector3.Zero, journal);
            ball.AddComponent<Body>().UseGravity = false;
            zone = Add(scene, "zone", new Vector3(0.5f, 0, 0), journal, trigger: true);
        });
        host.Step(2);
        Assert.Equal(new[] { "ball.enter(zone)", "zone.enter(ball)" }, journal);
        journal.Clear();

        switch (what)
        {
            case "zone collider disabled": zone!.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "ball collider disabled": ball!.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "zone deactivated": zone!.SetActive(false); break;
            case "ball destroyed": host.World.Destroy(ball!); break;
            case "zone collider destroyed": host.World.Destroy(zone!.GetComponent<BoxCollider>()!); break;
            case "ball body disabled": ball!.GetComponent<Body>()!.Enabled = false; break;
            case "ball moved away": ball!.Node.Position = new Vector3(0, 5, 0); break;
        }
        // More than one physics step runs here, so the exact list also shows that the exit is not
        // repeated.
        host.Step(3);

        Assert.Equal(expected, journal);
        // The journal cannot show a pair that was kept after its exit was reported, so the count
        // is checked too.
        Assert.Equal(0, host.World.Physics.TouchingPairCount);
    }

    [Fact]
    public void Colliders_on_layers_that_do_not_touch_make_no_pair_and_a_change_of_layer_or_table_counts_at_the_next_step()
    {
        var journal = new List<string>();
        SceneObject? crowd = null, other = null;
        var host = TestWorld.WithScene(scene =>
        {
            // The walker has the only body and overlaps both triggers, so each possible pair
            // includes it. The object "other" keeps the default layer 0, which makes its pair 0
            // with 16, while crowd starts as 16 with 16.
            var walker = Add(scene, "walker", Vector3.Zero, journal);
            walker.AddComponent<Body>().UseGravity = false;
            walker.Layer = 16;
            crowd = Add(scene, "crowd", new Vector3(0.5f, 0, 0), journal, trigger: true);
            crowd.Layer = 16;
            other = Add(scene, "other", new Vector3(-0.5f, 0, 0), journal, trigger: true);
        });
        var physics = host.World.Physics;
        physics.SetLayersTouch(16, 16, false);
        host.Step(2);
        Assert.Equal(new[] { "walker.enter(other)", "other.enter(walker)" }, journal);

        journal.Clear();
        crowd!.Layer = 0;
        host.Step(2);
        // The touch with "other" goes on through the change and so adds no second enter.
        Assert.Equal(new[] { "walker.enter(crowd)", "crowd.enter(walker)" }, journal);

        journal.Clear();
        physics.SetLayersTouch(0, 16, false); // either order names the same pair of layers
        Assert.False(physics.LayersTouch(16, 0));
        host.Step(2);
        // Two pairs end in the same step; sorting keeps the test from depending on which is
        // reported first.
        Assert.Equal(new[] { "crowd.exit(walker)", "other.exit(walker)", "walker.exit(crowd)", "walker.exit(other)" }, journal.Order());
        Assert.Equal(0, physics.TouchingPairCount);

        Assert.Throws<ArgumentOutOfRangeException>(() => physics.SetLayersTouch(32, 0, true));
        host.World.Scenes.AddToBuild(new CodeScene("next", _ => { }));
        Assert.True(host.World.LoadSceneNow("next"));
        // The physics object fetched before the load is asked again, so both pairs switched off
        // above must have been reset in it.
        Assert.True(physics.LayersTouch(16, 16) && physics.LayersTouch(0, 16)); // the table went with its scene
    }

    [Fact]
    public void A_handler_that_loads_a_scene_stops_the_pass_cleanly()
    {
        var host = TestWorld.WithScene(scene =>
        {
            var ball = scene.CreateObject("ball");
            ball.AddComponent<BoxCollider>();
            ball.AddComponent<Body>().UseGravity = false;
            ball.AddComponent<LoadOnTouch>();
            var other = scene.CreateObject("other");
            other.Node.Position = new Vector3(0.5f, 0, 0);
            other.AddComponent<BoxCollider>().IsTrigger = true;
        });
        // The scene must be in the build list before stepping, since the handler loads it by name
        // during the first touch.
        host.World.Scenes.AddToBuild(new CodeScene("next", _ => { }));
        // Capturing starts before the steps so that an error logged while the pass is being cut
        // short is seen.
        using var log = host.World.Log.Capture();
        host.Step(3);
        Assert.Equal("next", host.World.Scene.Name);
        Assert.Empty(log.Errors);
        // The next scene is empty, so any collider counted here would be left over from the old
        // one.
        Assert.Equal(0, host.World.Physics.ColliderCount);
    }

    sealed class LoadOnTouch : Component
    {
        /// <summary>
        /// Loads at once, inside the callback, so the scene whose touches are being reported is
        /// replaced while the physics pass is still running.
        /// </summary>
        protected internal override void OnTriggerBegin(Collider other) => World.LoadSceneNow("next");
    }
}
