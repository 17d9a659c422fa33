/*
 * Covers the walking creature and the wave spawners of the tower prototype in a simulated world. A
 * Skirmishes object supplies the world and its castles, tanks, towers and routes, and its Seconds
 * and Step move simulated time on, so results do not depend on real time. The creature tests
 * follow one Enemy along its route, through stopping for a target, attacking, losing the target
 * and dying. The spawner tests record when units appear and check that unusable settings lead to
 * one warning and a steady rate.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.TowerPrototype;

namespace Pipewright.Game.Tests.TowerPrototype;

[Collection(nameof(SkirmishPool))] // the shell and effect pool is process-wide
public class CreatureAndWaveTests
{
    /// <summary>A creature at the origin with a 1-unit sensor whose attack clip hits every second.</summary>
    static Enemy Creature(Skirmishes k, params Vector3[] route)
    {
        // The body with the sensor, the animator and the Enemy sit on the root, while the tag and
        // the hit points sit on a child that the creature reaches through Enemybug.
        var root = k.Object("Creature", Vector3.Zero);
        Skirmishes.AddBody(root);
        Skirmishes.AddSensor(root, 1f);
        var animator = root.AddComponent<Animator>();
        // While Attack is set the clip calls GetDamage at 0.5 s, then 1.5 s, 2.5 s and so on,
        // which is what deals the damage in the castle test.
        animator.Events.Add(new AnimatorEvent { Parameter = "Attack", Time = 0.5f, Method = nameof(Enemy.GetDamage), Repeat = 1f });
        var creature = root.AddComponent<Enemy>();
        creature.Speed = 2f;
        var body = k.Object("Body", Vector3.Zero, TowerTags.EnemyBug, root);
        body.AddComponent<EnemyHp>();
        creature.Enemybug = body;
        creature.waypoints = Skirmishes.Route(k, route);
        return creature;
    }

    [Fact]
    public void A_creature_plays_Victory_past_its_last_waypoint_and_Death_at_no_hit_points_and_goes_5_s_later()
    {
        var k = new Skirmishes();
        // The route is 2 + 2 = 4 units, so at speed 2 it takes about 2 seconds. After 1 second the
        // creature is near the first corner, and after 2.5 it has finished.
        var creature = Creature(k, new Vector3(0, 0, 2), new Vector3(2, 0, 2));
        k.Seconds(1f);
        Assert.False(creature.anim!.GetBool("Victory"));
        k.Seconds(1.5f);
        // The index ends at 2, one past the last of the two waypoints.
        Assert.Equal(2, creature.curWaypointIndex);
        Assert.True(creature.anim.GetBool("Victory"));

        creature.Enemy_Hp!.Dmg(30);
        k.Step();
        Assert.True(creature.anim.GetBool("Death"));
        // 4.8 s is just short of the 5 s delay and the next 0.3 s goes just past it, so the pair
        // brackets the moment of removal.
        k.Seconds(4.8f);
        Assert.False(creature.IsDestroyed);
        k.Seconds(0.3f);
        Assert.True(creature.IsDestroyed);
    }

    [Fact]
    public void A_creature_attacks_a_castle_each_cycle_and_stops_when_it_dies()
    {
        var k = new Skirmishes();
        var castle = k.Castle(new Vector3(0, 0, 3), hp: 100);
        var creature = Creature(k, new Vector3(0, 0, 10));
        k.Seconds(1.5f);
        // The creature halts by setting its own Speed to 0, short of the waypoint at 10, because
        // the castle at 3 has come within its sensor.
        Assert.Equal(0f, creature.Speed);
        Assert.True(creature.anim!.GetBool("Attack"));
        Assert.False(creature.anim.GetBool("RUN"));
        k.Seconds(2f);
        int afterTwo = castle.GetComponent<TowerHP>()!.CastleHp;
        // A range, because the moment of contact within the first 1.5 s decides how many clip
        // events fall before this check.
        Assert.InRange(afterTwo, 70, 90);

        creature.Enemy_Hp!.Dmg(30);
        // Long enough for several more clip events, yet within the 5 s before a dead creature is
        // removed, so its animator and speed can still be read.
        k.Seconds(3f);
        Assert.Equal(afterTwo, castle.GetComponent<TowerHP>()!.CastleHp);
        Assert.False(creature.anim.GetBool("Attack"));
        Assert.Equal(0f, creature.Speed);
    }

    [Theory]
    [InlineData("is wrecked")]
    [InlineData("leaves")]
    public void A_creature_goes_back_to_its_route_when_its_target(string how)
    {
        var k = new Skirmishes();
        var castle = k.Castle(new Vector3(0, 0, 3));
        var creature = Creature(k, new Vector3(0, 0, 10));
        k.Seconds(1.5f);
        Assert.Same(castle, creature.EnemyTarget);
        // Two separate ways to lose a target: it moves out of the sensor's reach while intact, or
        // it stays in place with no hit points left.
        if (how == "leaves") castle.Node.Position = new Vector3(40, 0, 3);
        else castle.GetComponent<TowerHP>()!.CastleHp = 0;
        k.Seconds(0.5f);
        Assert.Null(creature.EnemyTarget);
        Assert.Equal(2f, creature.Speed);
        Assert.True(creature.anim!.GetBool("RUN"));
        Assert.False(creature.anim.GetBool("Attack"));
        float z = creature.Node.Position.Z;
        k.Seconds(1f);
        // At speed 2 it should cover about 2 units in this second; 1.5 leaves room for frame steps
        // while still ruling out a creature that only looks as if it runs.
        Assert.True(creature.Node.Position.Z > z + 1.5f);
    }

    [Fact]
    public void A_creature_shoots_its_target_from_its_clip()
    {
        var k = new Skirmishes();
        var tank = k.PlayerTank(new Vector3(0, 0, 2.5f));
        var creature = Creature(k, new Vector3(0, 0, 10));
        creature.bullet = k.ShellTemplate<EnemyBullet>(5f);
        creature.shootElement = creature.Node;
        k.Seconds(1f);
        // Called by hand, as the clip made by Creature only calls GetDamage. That is also why
        // exactly one shell may exist afterwards.
        creature.Shooting();
        var shell = Assert.Single(k.World.FindAll<EnemyBullet>());
        Assert.Same(creature, shell.twr);
        // The shell aims at the tank's node, and twr names the creature that fired it.
        Assert.Same(tank.Node, shell.target);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wave_of_3_from_1_s_every_2_s_releases_at_1_3_and_5_s_and_no_more(bool tanks)
    {
        var k = new Skirmishes();
        var template = k.World.CreateTemplate("unit");
        if (tanks) template.AddComponent<TankEnemy>(); else template.AddComponent<Enemy>();
        var spawner = k.Object("Wave", Vector3.Zero);
        WaveSpawner wave = tanks ? spawner.AddComponent<WaveSpawnTanks>() : spawner.AddComponent<WaveSpawn>();
        wave.WaveSize = 3;
        wave.startTime = 1f;
        wave.EnemyInterval = 2f;
        wave.EnemyTemplate = template;
        wave.spawnPoint = k.Object("Spawn", new Vector3(5, 0, 0)).Node;
        wave.WayPoints = Skirmishes.Route(k, new Vector3(5, 0, 30));

        var released = new List<double>();
        int seen = 0;
        // Runs well past the third release, so a spawner that ignored WaveSize would show extra
        // units at 7, 9 and 11 s.
        while (k.World.Time.Now < 12)
        {
            k.Step();
            int now = tanks ? k.Count<TankEnemy>() : k.Count<Enemy>();
            // Adds one time per new unit, so two units released in the same frame would appear as
            // two equal times and fail the comparison.
            for (; seen < now; seen++) released.Add(k.World.Time.Now);
        }
        // Rounded to a tenth because a release is noticed at the end of a frame, which need not
        // fall exactly on the second.
        Assert.Equal(new[] { 1.0, 3.0, 5.0 }, released.Select(t => Math.Round(t, 1)));
        Assert.Equal(3, wave.enemyCount);
        var route = tanks ? k.World.FindAll<TankEnemy>().Select(t => t.waypoints) : k.World.FindAll<Enemy>().Select(e => e.waypoints);
        Assert.All(route, r => Assert.Equal(wave.WayPoints, r));
    }

    [Theory]
    [InlineData("ShootFX_size beyond the effects")]
    [InlineData("shootDelay 0")]
    [InlineData("EnemyInterval 0")]
    [InlineData("WaveSize -2")]
    public void Bad_data_gives_one_warning_and_a_sane_value(string what)
    {
        var k = new Skirmishes();
        // Capturing starts before the objects exist, so a warning given while they are set up
        // counts too.
        using var log = k.World.Log.Capture();
        Func<int> shots;
        if (what.StartsWith("Wave") || what.StartsWith("Enemy"))
        {
            var template = k.World.CreateTemplate("unit");
            template.AddComponent<Enemy>();
            var wave = k.Object("Wave", Vector3.Zero).AddComponent<WaveSpawn>();
            wave.EnemyTemplate = template;
            // Only the setting named by the case is bad. A size of 100 keeps the limit out of the
            // way when the interval is what is being tested.
            wave.WaveSize = what == "WaveSize -2" ? -2 : 100;
            wave.startTime = 0.5f;
            wave.EnemyInterval = what == "EnemyInterval 0" ? 0f : 1f;
            // A delegate, so the units are counted after the 3 seconds have run and not here.
            shots = () => k.Count<Enemy>();
        }
        else
        {
            // Shell speed 0 keeps the shells from reaching the enemy, so the ones fired are still
            // there to be counted.
            var tower = k.Tower(Vector3.Zero, shootDelay: what == "shootDelay 0" ? 0f : 1f, bullet: k.ShellTemplate<TowerBullet>(0f));
            tower.ShootFX = [k.Object("fx", Vector3.Zero).AddComponent<ParticleEffect>()];
            tower.ShootFX_size = what.StartsWith("ShootFX") ? 5 : 1;
            k.Attacker("enemy", new Vector3(0, 0, 2));
            shots = () => k.Count<TowerBullet>();
        }
        k.Seconds(3.05f);
        // The bad value is met again and again during the run, so a single warning shows that it
        // is not repeated each time.
        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);
        // For the wave, a start at 0.5 s and one unit a second give releases at 0.5, 1.5 and 2.5
        // s. A negative size must release nothing at all.
        Assert.InRange(shots(), what == "WaveSize -2" ? 0 : 2, what == "WaveSize -2" ? 0 : 3); // about one a second, not one a frame
    }
}
