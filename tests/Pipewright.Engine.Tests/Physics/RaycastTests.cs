/*
 * Casts rays into small scenes and checks object, distance, normal and point against values worked
 * out by hand. Ray_rules begins each named case with the two objects from Field and a ray that
 * hits the box's front face, then a switch alters the scene, the ray or the expected result. The
 * other tests cover sorted multi-hit queries, when size edits take effect, and rays made by a
 * camera.
 */
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Physics;

public class RaycastTests
{
    // A unit box at z = 5 and a sphere of radius 0.5 at x = 3, z = 5; each case may change the scene first.
    static HeadlessHost Field(out SceneObject box, out SceneObject sphere)
    {
        // A lambda cannot capture out parameters, so locals carry the objects out of the scene
        // builder.
        SceneObject? b = null, s = null;
        var host = TestWorld.WithScene(scene =>
        {
            b = scene.CreateObject("box");
            b.Node.Position = new Vector3(0, 0, 5);
            b.AddComponent<BoxCollider>();
            s = scene.CreateObject("sphere");
            s.Node.Position = new Vector3(3, 0, 5);
            s.AddComponent<SphereCollider>();
        });
        box = b!;
        sphere = s!;
        return host;
    }

    /// <summary>
    /// Each name must match a label in the switch of Ray_rules. A name without one would run
    /// unchanged and pass as a plain front face hit.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "front face", "sphere", "rotated box", "scaled box", "max distance exact", "max distance short",
        "origin inside box", "origin on box surface", "origin inside sphere", "pointing away", "zero direction",
        "layer masked out", "layer masked in", "disabled collider", "inactive object", "inactive parent",
        "destroyed object", "moved this frame", "moved by parent this frame",
    };

    [Theory, MemberData(nameof(Cases))]
    public void Ray_rules(string name)
    {
        var host = Field(out var box, out var sphere);
        var physics = host.World.Physics;
        var origin = Vector3.Zero;
        var direction = Vector3.UnitZ;
        float max = float.PositiveInfinity;
        int mask = Engine.Physics.AllLayers;
        // expected: object hit (null for none), distance and normal
        (SceneObject? obj, float distance, Vector3 normal) expected = (box, 4.5f, -Vector3.UnitZ);
        switch (name)
        {
            case "front face": break;
            case "sphere": origin = new Vector3(3, 0, 0); expected = (sphere, 4.5f, -Vector3.UnitZ); break;
            case "rotated box":
                box.Node.Rotation = Rotations.Euler(0, 45, 0);
                origin = new Vector3(-0.1f, 0, 0); // beside the edge that points at the origin
                // The turned box has its nearest edge at z = 5 - 0.707 = 4.293. At x = -0.1 the
                // 45° face lies 0.1 further back, which gives 4.393.
                expected = (box, 5.1f - MathF.Sqrt(0.5f), Vector3.Normalize(new Vector3(-1, 0, -1)));
                break;
            // Doubling the depth moves the front face to 5 - 1 = 4.
            case "scaled box": box.Node.LocalScale = new Vector3(1, 1, 2); expected = (box, 4f, -Vector3.UnitZ); break;
            // The limit is inclusive: a hit at exactly max counts, while 4.49 in the next case
            // falls short.
            case "max distance exact": max = 4.5f; break;
            case "max distance short": max = 4.49f; expected = default; break;
            // A ray that starts inside a collider does not report it, not even where it leaves; a
            // start exactly on the surface is treated the same way.
            case "origin inside box": origin = new Vector3(0, 0, 5); expected = default; break;
            case "origin on box surface": origin = new Vector3(0, 0, 4.5f); expected = default; break;
            case "origin inside sphere": origin = new Vector3(3, 0, 5); expected = default; break;
            case "pointing away": direction = -Vector3.UnitZ; expected = default; break;
            // Must give a plain miss. The test then returns before the last assert, where
            // normalising a zero vector would yield NaN.
            case "zero direction": direction = Vector3.Zero; expected = default; break;
            case "layer masked out": box.Layer = 3; mask = ~(1 << 3); expected = default; break;
            case "layer masked in": box.Layer = 3; mask = 1 << 3; break;
            case "disabled collider": box.GetComponent<BoxCollider>()!.Enabled = false; expected = default; break;
            case "inactive object": box.SetActive(false); expected = default; break;
            case "inactive parent":
                var parent = host.World.CreateObject("parent");
                box.SetParent(parent);
                parent.SetActive(false);
                expected = default;
                break;
            case "destroyed object": host.World.Destroy(box); expected = default; break;
            // No Step runs between the move and the query, so the ray must see the new place by
            // itself: 8 - 0.5 = 7.5.
            case "moved this frame": box.Node.Position = new Vector3(0, 0, 8); expected = (box, 7.5f, -Vector3.UnitZ); break;
            case "moved by parent this frame":
                var holder = host.World.CreateObject("holder");
                box.SetParent(holder);
                // Without this query the tree might hold no old position, and the case would not
                // show that a parent's move refreshes a child. The move puts the box at z = 25,
                // with its face at 24.5.
                physics.Raycast(origin, direction, out _); // the broad phase has seen the box where it was
                holder.Node.Position = new Vector3(0, 0, 20);
                expected = (box, 24.5f, -Vector3.UnitZ);
                break;
        }

        bool found = physics.Raycast(origin, direction, out var hit, max, mask);

        Assert.Equal(expected.obj != null, found);
        if (!found) { Assert.Null(hit.Collider); return; }
        Assert.Same(expected.obj, hit.Object);
        Assert.Equal(expected.distance, hit.Distance, 4);
        Assert.True(Vector3.Distance(expected.normal, hit.Normal) < 1e-4f, $"normal {hit.Normal}");
        // Distance is in world units along the unit direction, so the direction is normalised
        // before the point is rebuilt.
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * hit.Distance, hit.Point) < 1e-4f);
    }

    [Fact]
    public void RaycastAll_lists_hits_nearest_first_and_follows_the_same_rules()
    {
        var host = TestWorld.WithScene(scene =>
        {
            // Created far to near, so registration order cannot pass for distance order.
            foreach (var (name, z) in new[] { ("far", 9f), ("hidden", 7f), ("mid", 5f), ("near", 3f), ("around", 0f) })
            {
                var o = scene.CreateObject(name);
                o.Node.Position = new Vector3(0, 0, z);
                o.AddComponent<BoxCollider>();
            }
            // The object stays at the origin and only the collider's Center moves it to z = 6, so
            // sorting by object position would misplace it.
            scene.CreateObject("side").AddComponent<SphereCollider>().Center = new Vector3(0, 0, 6);
        });
        host.World.Find("hidden")!.GetComponent<BoxCollider>()!.Enabled = false;
        var hits = new List<RayHit>();

        // The direction has length 3, yet distances and the limit stay in world units: 8.6 just
        // admits "far" at 9 - 0.5 = 8.5. "around" is left out because the ray starts inside it,
        // "hidden" because it is disabled.
        int count = host.World.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ * 3, hits, 8.6f);

        Assert.Equal(new[] { "near", "mid", "side", "far" }, hits.Select(h => h.Object.Name));
        Assert.Equal(new[] { 2.5f, 4.5f, 5.5f, 8.5f }, hits.Select(h => h.Distance));
        Assert.Equal(4, count);
        // A limit of 5 keeps "near" at 2.5 and "mid" at 4.5 but drops "side" at 5.5.
        Assert.Equal(2, host.World.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 5f).Count);
        Assert.True(host.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var nearest));
        Assert.Equal("near", nearest.Object.Name);
    }

    [Fact]
    public void A_size_edit_reaches_the_broad_phase_at_the_next_physics_step()
    {
        var host = Field(out var box, out _);
        var collider = box.GetComponent<BoxCollider>()!;
        collider.Size = new Vector3(1, 1, 3);
        collider.Center = new Vector3(0, 0, -1);

        // The edit changes the collider's shape without moving its node, and it is only promised
        // to count after a physics step, so the query has to wait for one.
        host.Step(2); // past one fixed step

        Assert.True(host.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(2.5f, hit.Distance, 4); // 5 - 1 - 1.5
    }

    [Fact]
    public void A_size_set_in_another_components_create_counts_for_the_first_query()
    {
        var host = TestWorld.WithScene(scene =>
        {
            var o = scene.CreateObject("wide");
            o.Node.Position = new Vector3(0, 0, 5);
            o.AddComponent<BoxCollider>();
            o.AddComponent<Widen>();
        });

        // At x = 4 the ray hits only the widened box, which reaches x = 5; the default unit box
        // ends at 0.5. No Step comes first, so the tree must not keep the size from before
        // OnCreate.
        Assert.True(host.World.Physics.Raycast(new Vector3(4, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("wide", hit.Object.Name);
    }

    sealed class Widen : Component
    {
        /// <summary>
        /// Relies on the BoxCollider having been added to the same object before this component.
        /// </summary>
        protected internal override void OnCreate() => GetComponent<BoxCollider>()!.Size = new Vector3(10, 1, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_through_the_screen_centre_hits_the_box_in_front_of_the_camera(bool orthographic)
    {
        Camera? camera = null;
        var host = TestWorld.WithScene(scene =>
        {
            var c = scene.CreateObject("camera");
            c.Node.Position = new Vector3(2, 3, -4);
            c.Node.LookAlong(new Vector3(1, -0.5f, 0)); // looking along world +X, slightly down
            camera = c.AddComponent<Camera>();
            camera.Orthographic = orthographic;
            var target = scene.CreateObject("target");
            target.Node.Position = c.Node.Position + Vector3.Normalize(new Vector3(1, -0.5f, 0)) * 10;
            target.AddComponent<BoxCollider>();
            var beside = scene.CreateObject("beside");
            // Offset sideways to the view, so a ray that strays from the centre line could hit
            // this box instead of the target.
            beside.Node.Position = target.Node.Position + new Vector3(0, 0, 3);
            beside.AddComponent<BoxCollider>();
        });
        // Set before the step and the rays: with 800 by 600 pixels, (400, 300) is the centre,
        // while (400, 590) is on the same column close to an edge.
        host.Input.ScreenWidth = 800;
        host.Input.ScreenHeight = 600;
        host.Step();

        var centre = camera!.ScreenPointToRay(new Vector2(400, 300));
        var offCentre = camera.ScreenPointToRay(new Vector2(400, 590));

        Assert.True(host.World.Physics.Raycast(centre, out var hit));
        Assert.Equal("target", hit.Object.Name);
        // The target's centre is 10 away from the camera and its surface is nearer, so a range is
        // checked for both projections.
        Assert.True(hit.Distance > 8 && hit.Distance < 10, $"distance {hit.Distance}");
        Assert.False(host.World.Physics.Raycast(offCentre, out var _));
    }
}
