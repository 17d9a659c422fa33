/*
 * Checks the spatial tree behind ray casts and overlap queries against answers worked out without
 * it. The world tests compare Physics.Raycast and RaycastAll with BruteNearest, which tests each
 * collider in turn, and repeat this after objects move, switch off, vanish or change parent. The
 * tree tests drive AabbTree directly, keeping their own record of boxes and layers and gathering
 * query results through Collect. Random input comes from fixed seeds, so a failure repeats as long
 * as the order of the draws stays the same.
 */
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Physics;

public class BroadPhaseTests
{
    // The answer without a broad phase: every collider tested on its own.
    static (Collider? Collider, float Distance) BruteNearest(World world, Ray ray, float max, int mask)
    {
        Collider? best = null;
        float bestDistance = max;
        foreach (var c in world.FindAll<Collider>(includeInactive: true))
        {
            // Must apply the same filter as the engine's ray cast, or the two answers differ for
            // reasons other than the tree. A mask of 0b0101 lets layers 0 and 2 through: layer 2
            // tests bit 1 << 2 = 4.
            if (c.IsDestroyed || !c.IsQueryable || (mask & (1 << c.Object.Layer)) == 0) continue;
            // The best distance so far is the limit for the next collider, so the search shrinks
            // as it goes. The null check accepts a first hit lying exactly at max; after that a
            // tie keeps the earlier collider.
            if (c.Raycast(ray, bestDistance, out float d, out _) && (best == null || d < bestDistance)) { best = c; bestDistance = d; }
        }
        return (best, bestDistance);
    }

    [Fact]
    public void Ray_hits_through_the_tree_match_brute_force_on_a_random_field_while_it_changes()
    {
        var random = new Random(20240611);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Vector3 Point(float extent) => new(R(-extent, extent), R(-extent, extent), R(-extent, extent));
        var objects = new List<SceneObject>();
        var host = TestWorld.WithScene(scene =>
        {
            for (int i = 0; i < 600; i++)
            {
                var o = scene.CreateObject($"c{i}");
                o.Node.Position = Point(30);
                o.Node.Rotation = Rotations.Euler(R(0, 360), R(0, 360), R(0, 360));
                o.Node.LocalScale = new Vector3(R(0.5f, 2), R(0.5f, 2), R(0.5f, 2));
                o.Layer = i % 4;
                if (i % 5 == 0) o.AddComponent<SphereCollider>().Radius = R(0.2f, 1.5f);
                else o.AddComponent<BoxCollider>().Size = new Vector3(R(0.2f, 3), R(0.2f, 3), R(0.2f, 3));
                objects.Add(o);
            }
        });
        var world = host.World;
        var all = new List<RayHit>();

        void CompareRays(int count)
        {
            // Checks the tree's own structure first, so a broken tree shows up here and not as a
            // puzzling ray mismatch.
            world.Physics.ValidateBroadPhase();
            for (int i = 0; i < count; i++)
            {
                var ray = new Ray(Point(40), Point(1));
                float max = i % 3 == 0 ? R(5, 60) : float.PositiveInfinity;
                int mask = i % 4 == 0 ? 0b0101 : Engine.Physics.AllLayers;
                var (expected, distance) = BruteNearest(world, ray, max, mask);

                bool found = world.Physics.Raycast(ray, out var hit, max, mask);

                Assert.Equal(expected != null, found);
                if (found)
                {
                    Assert.True(MathF.Abs(distance - hit.Distance) < 1e-5f, $"{expected} {distance} vs {hit.Collider} {hit.Distance} ray {ray}");
                    if (hit.Collider != expected) Assert.Equal(distance, hit.Distance); // only an exact tie may differ
                }
                world.Physics.RaycastAll(ray.Origin, ray.Direction, all, max, mask);
                // With no hits, FirstOrDefault gives a default RayHit whose Collider is null,
                // which matches the expected null.
                Assert.Equal(found ? hit.Collider : null, all.FirstOrDefault().Collider);
                // Here each collider is tested against the full max, not a shrinking limit,
                // because RaycastAll must report hits behind the nearest one too.
                int brute = world.FindAll<Collider>(includeInactive: true).Count(c =>
                    !c.IsDestroyed && c.IsQueryable && (mask & (1 << c.Object.Layer)) != 0 && c.Raycast(ray, max, out _, out _));
                Assert.Equal(brute, all.Count);
                // Pairs each hit with the next one to check ascending distance; lists of zero or
                // one hit have no pairs and pass.
                Assert.True(all.Zip(all.Skip(1)).All(p => p.First.Distance <= p.Second.Distance));
            }
        }

        CompareRays(400);
        int hits = 0;
        for (int i = 0; i < 200; i++) if (world.Physics.Raycast(new Ray(Point(40), Point(1)), out _)) hits++;
        Assert.InRange(hits, 20, 199); // the field is neither empty nor a wall

        // Move a third (some far, out of their leaves), switch some off, destroy some, add some.
        for (int i = 0; i < objects.Count; i += 3) objects[i].Node.Position += Point(i % 2 == 0 ? 0.05f : 10);
        // The strides overlap on purpose of coverage: object 36 is both moved and disabled, object
        // 30 both moved and destroyed.
        for (int i = 1; i < objects.Count; i += 7) objects[i].GetComponent<Collider>()!.Enabled = false;
        for (int i = 2; i < objects.Count; i += 11) objects[i].SetActive(false);
        for (int i = 4; i < objects.Count; i += 13) world.Destroy(objects[i]);
        for (int i = 0; i < 50; i++)
        {
            var o = world.CreateObject($"late{i}");
            o.Node.Position = Point(30);
            o.AddComponent<BoxCollider>().Size = new Vector3(R(0.5f, 2));
        }
        // No step runs between the changes and these rays, so the queries themselves have to take
        // the changes into account.
        CompareRays(300);

        host.Step(3); // destroyed objects leave, physics steps sweep
        // Objects 5 and 6 are missed by the strides that disable, deactivate or destroy (1, 8,
        // ...; 2, 13, ...; 4, 17, ...), so both still have live colliders.
        var parent = objects[5];
        parent.Node.Rotation = Rotations.Euler(0, 90, 0);
        objects[6].SetParent(parent);
        parent.Node.Position += new Vector3(3, 0, 0); // child moves with it
        CompareRays(300);
    }

    /// <summary>
    /// Passed to Query by ref. Found has no initializer, so the caller must set it before the query
    /// or Visit fails on null.
    /// </summary>
    struct Collect : IBoxLeafVisitor
    {
        public HashSet<int> Found;
        public void Visit(int item) => Found.Add(item);
    }

    [Fact]
    public void The_tree_stays_sound_and_finds_every_overlapping_leaf_of_the_asked_layers_through_inserts_moves_removals_relayering_and_rebuilds()
    {
        var random = new Random(99);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Bounds Box(float extent)
        {
            var c = new Vector3(R(-extent, extent), R(-extent, extent), R(-extent, extent));
            var h = new Vector3(R(0.1f, 2), R(0.1f, 2), R(0.1f, 2));
            return new Bounds(c - h, c + h);
        }
        var tree = new AabbTree();
        // These dictionaries are the model the tree is compared with. An entry in boxes means the
        // item is in the tree; a layers entry may outlive a removal and is overwritten on the next
        // insert.
        var boxes = new Dictionary<int, Bounds>();
        var layers = new Dictionary<int, uint>();
        uint SomeLayer() => 1u << random.Next(4);
        for (int round = 0; round < 6; round++)
        {
            for (int i = 0; i < 150; i++)
            {
                int item = random.Next(400);
                var b = Box(25);
                // The first matching case wins: an absent item is inserted, and a present one is
                // removed when i divides by 3, relayered when it divides by 7, otherwise moved. So
                // i = 21 removes. Removal and relayering skip the assignment below, which would
                // otherwise bring back a removed item or record a box the tree was not given.
                if (!boxes.ContainsKey(item)) tree.Insert(item, b, layers[item] = SomeLayer());
                else if (i % 3 == 0) { tree.Remove(item); boxes.Remove(item); continue; }
                else if (i % 7 == 0) { tree.SetLayers(item, layers[item] = SomeLayer()); continue; }
                else tree.Move(item, b, b.Center - boxes[item].Center);
                boxes[item] = b;
            }
            // Rebuilds once midway, so later rounds also insert, move and remove in a rebuilt
            // tree.
            if (round == 3) tree.Rebuild();
            tree.Validate();
            Assert.Equal(boxes.Count, tree.LeafCount);
            for (int q = 0; q < 50; q++)
            {
                var query = Box(25);
                // One or two of the four layers, as both draws may pick the same bit; each fifth
                // query asks for all of them.
                uint mask = q % 5 == 0 ? uint.MaxValue : SomeLayer() | SomeLayer();
                var visitor = new Collect { Found = new HashSet<int>() };
                tree.Query(query, mask, ref visitor);
                // Leaves are fat, so the tree may report a little more, never less, and never another layer.
                foreach (var (item, b) in boxes)
                    if (b.Overlaps(query) && (layers[item] & mask) != 0) Assert.Contains(item, visitor.Found);
                // The reverse check: whatever was reported must overlap by its fat box and share a
                // layer with the mask.
                Assert.All(visitor.Found, item => Assert.True(tree.FatBounds(item).Overlaps(query) && (layers[item] & mask) != 0));
            }
        }
    }

    [Fact]
    public void A_packed_lattice_placed_after_creation_answers_rays_as_brute_force_does()
    {
        // Boxes of 0.9 on a pitch of 1: fat leaves of placed scenery would overlap their neighbours.
        var random = new Random(5);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var world = new World();
        var boxes = new List<(SceneObject Object, Vector3 Place)>();
        for (int x = 0; x < 8; x++)
        for (int y = 0; y < 3; y++)
        for (int z = 0; z < 8; z++)
        {
            var o = world.CreateObject($"b{x}{y}{z}");
            o.AddComponent<BoxCollider>().Size = new Vector3(0.9f);
            boxes.Add((o, new Vector3(x, y, z)));
        }
        // This ray comes before the placement so that the boxes reach their places as moves of
        // existing leaves, not as fresh inserts.
        world.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out _); // the tree sees them all at the origin
        foreach (var (o, place) in boxes) o.Node.Position = place;

        void CompareRays()
        {
            world.Physics.ValidateBroadPhase();
            for (int i = 0; i < 300; i++)
            {
                var origin = new Vector3(R(-3, 10), R(-3, 5), R(-3, 10));
                var ray = new Ray(origin, new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)));
                var (expected, distance) = BruteNearest(world, ray, 50, Engine.Physics.AllLayers);
                Assert.Equal(expected != null, world.Physics.Raycast(ray, out var hit, 50));
                // Only distances are compared, since two boxes hit at the same distance may be
                // reported in either order.
                if (expected != null) Assert.Equal(distance, hit.Distance, 1e-5f);
            }
        }

        CompareRays();
        // Some move on in steps, some jump away, the rest stay: the answers still match.
        for (int step = 0; step < 5; step++)
        {
            for (int i = 0; i < boxes.Count; i += 9) boxes[i].Object.Node.Position += new Vector3(0.07f, 0, 0);
            // Picks boxes 0, 11, 22, 33 and 44 in turn and lifts them to y = 4, above the
            // lattice's top row at y = 2.
            boxes[step * 11].Object.Node.Position = new Vector3(R(-2, 9), 4, R(-2, 9));
            CompareRays();
        }
    }

    [Fact]
    public void Leaves_at_rest_hold_their_own_boxes_and_leaves_in_motion_keep_room_to_move()
    {
        var tree = new AabbTree();
        // A cube of side 0.9 with its lower corner at (x, y, 0), so neighbours one unit apart
        // leave a gap of 0.1.
        Bounds At(float x, float y = 0) => new(new Vector3(x, y, 0), new Vector3(x + 0.9f, y + 0.9f, 0.9f));
        for (int i = 0; i < 40; i++) tree.Insert(i, At(i));
        for (int i = 0; i < 40; i++)
        {
            Assert.True(tree.IsResting(i));
            Assert.Equal(At(i), tree.FatBounds(i)); // a new leaf is as tight as its collider
        }

        // All of them are placed one row up; then only the first ten go on moving.
        for (int i = 0; i < 40; i++) Assert.True(tree.Move(i, At(i, 1), new Vector3(0, 1, 0)));
        for (int i = 0; i < 40; i++)
        {
            Assert.False(tree.IsResting(i));
            var fat = tree.FatBounds(i);
            Assert.Equal(At(i, 1).Min - new Vector3(AabbTree.Margin), fat.Min); // a placement is not stretched ahead
            Assert.Equal(At(i, 1).Max + new Vector3(AabbTree.Margin), fat.Max);
        }
        // Two rebuilds with moves of only the first ten leaves in between: after the second, the
        // thirty that stayed put are at rest with tight boxes, while the ten are still in motion.
        tree.Rebuild();
        for (int i = 0; i < 10; i++) tree.Move(i, At(i + 0.5f, 1), new Vector3(0.5f, 0, 0));
        tree.Rebuild();
        tree.Validate();
        for (int i = 0; i < 40; i++)
        {
            var fat = tree.FatBounds(i);
            if (i < 10)
            {
                Assert.False(tree.IsResting(i));
                // For leaf 0 the box ends at x = 0.5 + 0.9 = 1.4, so the fat box must reach past
                // 1.9 plus the margin: more than the margin and one further move of 0.5.
                Assert.True(fat.Max.X > At(i + 0.5f, 1).Max.X + AabbTree.Margin + 0.5f); // stretched ahead of its motion
            }
            else
            {
                Assert.True(tree.IsResting(i));
                Assert.Equal(At(i, 1), fat);
            }
        }

        // A leaf that came to rest moves again: it gets its margin back, and the tree still finds it.
        Assert.True(tree.Move(20, At(20, 3), new Vector3(0, 2, 0)));
        Assert.False(tree.IsResting(20));
        var found = new Collect { Found = new HashSet<int>() };
        tree.Query(At(20, 3), ref found);
        // Only leaf 20 is in row 3. The others end at y = 1.9, well below the query's lower edge
        // at y = 3, so their margins do not bring them in.
        Assert.Equal(new HashSet<int> { 20 }, found.Found);
        tree.Validate();
    }
}
