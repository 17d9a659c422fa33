/*
 * Plays the real "towers" scene from the repository's content, headless, and checks its waves,
 * victory and defeat, collision layers, restart and memory use. Open loads the scene, steps it
 * once and returns the host, the captured log and the SkirmishGoal, which the tests follow while
 * they step. They steer the fight by writing hit points directly or by tapping keys, and the game
 * reacts on the frames after. Loops that wait for an event mostly carry a limit in game time, so a
 * stalled fight ends in a failed check.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.TowerPrototype;

namespace Pipewright.Game.Tests.TowerPrototype;

/// <summary>
/// The skirmish's tests share the process-wide shell and effect pool, so they run one at a time; and
/// with nothing else running beside them, so a per-thread allocation count sees the skirmish alone.
/// </summary>
[CollectionDefinition(nameof(SkirmishPool), DisableParallelization = true)]
public sealed class SkirmishPoolCollection;

[Collection(nameof(SkirmishPool))]
public class TowersSceneTests
{
    static (HeadlessHost Host, LogCapture Log, SkirmishGoal Goal) Open()
    {
        var host = GameContent.Open(GameContent.Repository);
        // Capture starts before the load, so errors and warnings from loading count against the
        // clean-log checks too.
        var log = host.World.Log.Capture();
        Assert.True(host.World.LoadSceneNow("towers"));
        host.Step();
        return (host, log, host.World.FindFirst<SkirmishGoal>()!);
    }

    /// <summary>
    /// Writes the points and nothing more; the units die on later frames, so callers must keep
    /// stepping.
    /// </summary>
    static void KillEveryAttacker(World world)
    {
        foreach (var hp in world.FindAll<EnemyHp>()) hp.EnemyHP = 0;
    }

    [Fact]
    public void The_towers_scene_loads_by_name_outside_the_build_order_and_plays_its_first_wave_cleanly()
    {
        var (host, log, goal) = Open();
        Assert.Equal(-1, host.World.Scenes.IndexOf("towers"));
        Assert.Equal(5, host.World.FindAll<HpBar>().Count); // the tank, two towers, two castles
        int tanks = 0, creatures = 0;
        while (host.World.Time.Now < 20 && goal.Wave <= 1)
        {
            host.Step();
            // The highest count is kept, so the result does not depend on how many units remain
            // when the loop ends.
            tanks = Math.Max(tanks, host.World.FindAll<WaveSpawnTanks>()[0].enemyCount);
            creatures = Math.Max(creatures, host.World.FindAll<WaveSpawn>()[0].enemyCount);
        }
        Assert.Equal(1, tanks);
        // One tank and four creatures make the 5 that the victory test expects as its first wave.
        Assert.Equal(4, creatures);
        Assert.Equal("Wave 1 of 6", host.World.Find("HUD/Wave/Label")!.GetComponent<UiText>()!.Text);
        // Every unit out has its bar, and the bars of units gone have gone with them.
        Assert.Equal(host.World.FindAll<HpBar>().Count, host.World.FindFirst<UnitBars>()!.Object.Children.Count);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Clearing_the_last_of_the_rising_waves_is_the_victory()
    {
        var (host, log, goal) = Open();
        var sizes = new List<int>();
        int wave = 0;
        // The limit of 300 s turns a wave that does not end into a failed victory check instead of
        // an endless loop.
        while (!goal.IsOver && host.World.Time.Now < 300)
        {
            host.Step();
            // A change of wave number opens a new entry, and the line below raises that entry to
            // the largest count seen during the wave.
            if (goal.Wave != wave) { wave = goal.Wave; sizes.Add(0); }
            if (wave > 0) sizes[^1] = Math.Max(sizes[^1], host.World.FindAll<WaveSpawn>()[0].enemyCount + host.World.FindAll<WaveSpawnTanks>()[0].enemyCount);
            // Comes after the counting, so units that came out in this frame are recorded before
            // they are killed.
            KillEveryAttacker(host.World);
        }
        Assert.True(goal.IsVictory);
        Assert.Equal(new[] { 5, 8, 10, 13, 16, 19 }, sizes);
        Assert.Single(log.Lines, l => l.Text == "towers victory");
        Assert.DoesNotContain(log.Lines, l => l.Text == "towers defeat");
        Assert.True(host.World.Find("HUD/Victory")!.ActiveInHierarchy);
        Assert.False(host.World.Find("HUD/Defeat")!.ActiveInHierarchy);
        // Sixty more frames show that the victory is announced once and not again on each frame.
        host.Step(60);
        Assert.Single(log.Lines, l => l.Text == "towers victory");
    }

    [Theory]
    [InlineData("tank", "Your tank was destroyed.")]
    [InlineData("castles", "Every castle has fallen.")]
    public void The_skirmish_is_lost_when_the_tank_or_every_castle_falls(string falls, string why)
    {
        var (host, log, goal) = Open();
        host.StepSeconds(3f);
        if (falls == "tank") host.World.FindFirst<EngineTank>()!.TowerHp!.CastleHp = 0;
        else
        {
            host.World.Find("Castle West")!.GetComponent<TowerHP>()!.CastleHp = 0;
            // Five frames give the goal time to react to the first castle, so the check below is
            // not passed merely by looking too early.
            host.Step(5);
            Assert.False(goal.IsOver); // one castle standing holds
            host.World.Find("Castle East")!.GetComponent<TowerHP>()!.CastleHp = 0;
        }
        host.Step(2);
        Assert.True(goal.IsDefeat);
        Assert.Single(log.Lines, l => l.Text == "towers defeat");
        Assert.True(host.World.Find("HUD/Defeat")!.ActiveInHierarchy);
        Assert.Equal(why, host.World.Find("HUD/Defeat/Box/Reason")!.GetComponent<UiText>()!.Text);
        host.StepSeconds(2f);
        Assert.Single(log.Lines, l => l.Text == "towers defeat");
    }

    [Fact]
    public void The_players_shells_stop_at_their_own_castles_unhurt()
    {
        var (host, _, _) = Open();
        // Checks the setting on the scene's own shell; what the flag does to a hit is covered by
        // the ray test in TankTests.
        var template = host.World.FindFirst<EngineTank>()!.bullet!;
        Assert.False(template.GetComponent<BulletTank>()!.HurtsCastles);
    }

    [Fact]
    public void Attackers_and_their_shells_touch_everything_but_one_another()
    {
        var (host, _, _) = Open();
        var world = host.World;
        // Units are looked up through the parents because their colliders may sit on child
        // objects, while a shell's collider is on the shell itself.
        bool Attacking(Collider c) =>
            c.Object.GetComponentInParent<Enemy>() != null || c.Object.GetComponentInParent<TankEnemy>() != null || c.Object.GetComponent<EnemyShell>() != null;
        int attacking = 0, shells = 0;
        // Waits for a shell to be in flight, since otherwise the loop below would pass without
        // having looked at one.
        while (world.Time.Now < 20 && shells == 0)
        {
            host.Step();
            shells = world.FindAll<EnemyShell>().Count;
        }
        Assert.True(shells > 0, "no attacker fired within 20 s");
        foreach (var c in world.FindAll<Collider>())
        {
            // A new part with a collider left on the default layer would walk the whole crowd every step.
            if (Attacking(c)) { attacking++; Assert.Equal(TowerLayers.Attackers, c.Object.Layer); }
            else Assert.NotEqual(TowerLayers.Attackers, c.Object.Layer);
        }
        // Guards against an empty pass: with no attackers found, the layer checks above would
        // prove little.
        Assert.True(attacking >= 10);
        Assert.False(world.Physics.LayersTouch(TowerLayers.Attackers, TowerLayers.Attackers));
        // Layer 0 is the default layer, so attackers still meet whatever has been left there.
        Assert.True(world.Physics.LayersTouch(TowerLayers.Attackers, 0));
    }

    [Fact]
    public void R_starts_the_skirmish_afresh()
    {
        var (host, _, goal) = Open();
        host.StepSeconds(4f);
        // Some units must be out already, or the zero expected after the restart would show
        // nothing.
        Assert.True(host.World.FindAll<WaveSpawn>()[0].enemyCount > 0);
        var before = host.World.FindFirst<EngineTank>();
        host.Input.KeyTap(Key.R);
        host.Step(2);
        Assert.Equal("towers", host.World.Scene.Name);
        // A different object proves that the scene was loaded again and not just reset in place.
        Assert.NotSame(before, host.World.FindFirst<EngineTank>());
        Assert.Equal(0, host.World.FindAll<WaveSpawn>()[0].enemyCount);
        Assert.NotSame(goal, host.World.FindFirst<SkirmishGoal>());
    }

    [Fact]
    public void A_steady_fight_allocates_nothing_a_frame()
    {
        var (host, _, goal) = Open();
        var world = host.World;
        // Until the first wave is all out; then nothing dies, so nothing is made or destroyed but shells and bursts.
        while (!(world.FindAll<WaveSpawn>()[0].Done && world.FindAll<WaveSpawnTanks>()[0].Done)) host.Step();
        // At the 10 points a hit seen in the other tests, this lasts for 100,000 hits, so no death
        // disturbs the measurement.
        foreach (var hp in world.FindAll<EnemyHp>()) hp.EnemyHP = 1_000_000;
        foreach (var hp in world.FindAll<TowerHP>()) hp.CastleHp = 1_000_000;
        var tank = world.FindFirst<EngineTank>()!;
        // Runs the fight and reports the bytes allocated by each frame. The key tap is queued
        // before the first reading, and the difference is worked out before the callback runs, so
        // neither the tap nor the callback's own list counts as the game's allocation.
        void Fight(int frames, Action<int, long>? each)
        {
            for (int f = 0; f < frames; f++)
            {
                // The player fires three times a second, aimed at the middle of the screen.
                if (f % 20 == 0) host.Input.KeyTap(Key.LeftControl);
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                each?.Invoke(f, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }
        // At three shots a second, one every 20 frames, this is 40 s of warming up, followed by 10
        // s measured.
        Fight(2400, null); // the pools fill and every list reaches its size
        int shellsSeen = 0;
        // Keeps frame and size of each allocation, so a failure shows whether it was a single
        // spike or a steady leak.
        var allocating = new List<(int Frame, long Bytes)>();
        Fight(600, (f, bytes) =>
        {
            if (bytes > 0) allocating.Add((f, bytes));
            shellsSeen = Math.Max(shellsSeen, world.FindAll<HomingShell>().Count + world.FindAll<BulletTank>().Count);
        });
        // This and the next check make sure a fight was going on, since an idle scene could pass
        // the allocation check for the wrong reason.
        Assert.True(shellsSeen > 0, "no shell flew in the measured frames");
        Assert.True(goal.UnitsInPlay > 0);
        Assert.Empty(allocating);
        Assert.False(tank.IsWrecked);
    }
}
