/*
 * Checks the physics broad phase and its AabbTree against answers from plain loops. The first test
 * fills a world with 600 random colliders, compares ray results with BruteNearest, then edits the
 * world and compares again. The second drives a bare tree and mirrors its content in a dictionary
 * of exact boxes. Both use fixed seeds, so a failure repeats, but adding or reordering a random
 * draw changes all the data after it.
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
        // Starts at max and shrinks with each hit, so later colliders only count when nearer. The
        // null check below lets a first hit at exactly max through, which d < bestDistance alone
        // would refuse.
        float bestDistance = max;
        foreach (var c in world.FindAll<Collider>(includeInactive: true))
        {
            if (c.IsDestroyed || !c.IsQueryable || (mask & (1 << c.Object.Layer)) == 0) continue;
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
                // Layers run from 0 to 3, so the mask 0b0101 used below drops the half on layers 1
                // and 3.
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
            world.Physics.ValidateBroadPhase();
            for (int i = 0; i < count; i++)
            {
                var ray = new Ray(Point(40), Point(1));
                // Every third ray has a finite reach and every fourth a mask; rays 0, 12, 24 and
                // so on combine both.
                float max = i % 3 == 0 ? R(5, 60) : float.PositiveInfinity;
                int mask = i % 4 == 0 ? 0b0101 : Engine.Physics.AllLayers;
                var (expected, distance) = BruteNearest(world, ray, max, mask);

                bool found = world.Physics.Raycast(ray, out var hit, max, mask);

                Assert.Equal(expected != null, found);
                if (found)
                {
                    Assert.True(MathF.Abs(distance - hit.Distance) < 1e-5f, $"{expected} {distance} vs {hit.Collider} {hit.Distance} ray {ray}");
                    // Two colliders can lie at exactly the same distance, and the tree may visit
                    // them in another order than FindAll does. A different collider is accepted
                    // only if the distances are equal to the last bit.
                    if (hit.Collider != expected) Assert.Equal(distance, hit.Distance); // only an exact tie may differ
                }
                world.Physics.RaycastAll(ray.Origin, ray.Direction, all, max, mask);
                // On a miss the list is empty and the default RayHit has a null Collider, so this
                // line also checks that both queries agree on misses.
                Assert.Equal(found ? hit.Collider : null, all.FirstOrDefault().Collider);
                // Each collider is tested up to max, not up to the nearest hit, because here every
                // hit counts.
                int brute = world.FindAll<Collider>(includeInactive: true).Count(c =>
                    !c.IsDestroyed && c.IsQueryable && (mask & (1 << c.Object.Layer)) != 0 && c.Raycast(ray, max, out _, out _));
                Assert.Equal(brute, all.Count);
                // Pairs each hit with the one after it; with no hit or one hit there are no pairs
                // and the check passes.
                Assert.True(all.Zip(all.Skip(1)).All(p => p.First.Distance <= p.Second.Distance));
            }
        }

        CompareRays(400);
        int hits = 0;
        for (int i = 0; i < 200; i++) if (world.Physics.Raycast(new Ray(Point(40), Point(1)), out _)) hits++;
        Assert.InRange(hits, 20, 199); // the field is neither empty nor a wall

        // Move a third (some far, out of their leaves), switch some off, destroy some, add some.
        for (int i = 0; i < objects.Count; i += 3) objects[i].Node.Position += Point(i % 2 == 0 ? 0.05f : 10);
        // The index sequences overlap on purpose of coverage only: some objects get several of
        // these changes, and destroyed ones stay in the objects list, so later code must not pick
        // them blindly.
        for (int i = 1; i < objects.Count; i += 7) objects[i].GetComponent<Collider>()!.Enabled = false;
        for (int i = 2; i < objects.Count; i += 11) objects[i].SetActive(false);
        for (int i = 4; i < objects.Count; i += 13) world.Destroy(objects[i]);
        for (int i = 0; i < 50; i++)
        {
            var o = world.CreateObject($"late{i}");
            o.Node.Position = Point(30);
            o.AddComponent<BoxCollider>().Size = new Vector3(R(0.5f, 2));
        }
        // No Step has run since the edits, so the queries must already reflect the moves, switches
        // and destroyed objects.
        CompareRays(300);

        host.Step(3); // destroyed objects leave, physics steps sweep
        // Indexes 5 and 6 are in none of the disable, deactivate or destroy sequences above, so
        // both colliders still take part.
        var parent = objects[5];
        parent.Node.Rotation = Rotations.Euler(0, 90, 0);
        objects[6].SetParent(parent);
        parent.Node.Position += new Vector3(3, 0, 0); // child moves with it
        CompareRays(300);
    }

    struct Collect : IBoxLeafVisitor
    {
        /// <summary>
        /// The caller must set this, since a default struct leaves it null.
        /// </summary>
        public HashSet<int> Found;
        public void Visit(int item) => Found.Add(item);
    }

    [Fact]
    public void The_tree_stays_sound_and_finds_every_overlapping_leaf_through_inserts_moves_removals_and_rebuilds()
    {
        var random = new Random(99);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Bounds Box(float extent)
        {
            var c = new Vector3(R(-extent, extent), R(-extent, extent), R(-extent, extent));
            // Half sizes are at least 0.1, so the minimum corner is always below the maximum.
            var h = new Vector3(R(0.1f, 2), R(0.1f, 2), R(0.1f, 2));
            return new Bounds(c - h, c + h);
        }
        var tree = new AabbTree();
        var boxes = new Dictionary<int, Bounds>();
        for (int round = 0; round < 6; round++)
        {
            for (int i = 0; i < 150; i++)
            {
                // With 400 possible items and 150 draws a round, items repeat: an absent one is
                // inserted, and a present one is removed when i is a multiple of 3 and moved
                // otherwise.
                int item = random.Next(400);
                var b = Box(25);
                if (!boxes.ContainsKey(item)) tree.Insert(item, b);
                else if (i % 3 == 0) { tree.Remove(item); boxes.Remove(item); continue; }
                else tree.Move(item, b, b.Center - boxes[item].Center);
                // Must come after Move, which takes the displacement from the old centre still
                // stored here.
                boxes[item] = b;
            }
            // Rebuilds once, in the fourth round, so the last two rounds also insert, move and
            // remove on a rebuilt tree.
            if (round == 3) tree.Rebuild();
            tree.Validate();
            Assert.Equal(boxes.Count, tree.LeafCount);
            for (int q = 0; q < 50; q++)
            {
                var query = Box(25);
                var visitor = new Collect { Found = new HashSet<int>() };
                tree.Query(query, ref visitor);
                // Leaves are fat, so the tree may report a little more, never less.
                foreach (var (item, b) in boxes)
                    if (b.Overlaps(query)) Assert.Contains(item, visitor.Found);
                // This bounds the surplus: a reported leaf must at least overlap the query with
                // its fat box.
                Assert.All(visitor.Found, item => Assert.True(tree.FatBounds(item).Overlaps(query)));
            }
        }
    }
}
