/*
 * Checks the player's tank and the enemy tank in a small world built in code, where input is
 * scripted for coming frames and time passes when a test steps it. A test builds its rig with the
 * private helpers, sets any further fields, and steps once or more so the components can start
 * before it acts. It then reads positions, hit points, log lines or the number of live shells and
 * effects. The expected numbers follow from speed, delay and distance, with ranges where the exact
 * frame does not matter.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.TowerPrototype;

namespace Pipewright.Game.Tests.TowerPrototype;

[Collection(nameof(SkirmishPool))] // the shell and effect pool is process-wide
public class TankTests
{
    /// <summary>The player's tank at the origin facing +Z, two muzzles, a camera above looking down.</summary>
    static EngineTank PlayerTank(Skirmishes k, SceneObject? bullet = null)
    {
        // The root's body is dynamic, but AddBody switches gravity off, so the tank stays at
        // height 0 in a scene that has no ground.
        var root = k.Object("Player", Vector3.Zero);
        Skirmishes.AddBody(root, kinematic: false);
        var tank = root.AddComponent<EngineTank>();
        // The tag, hit points and solid box sit on this child; the root carries the body and the
        // driving component.
        var body = k.Object("Hull", Vector3.Zero, TowerTags.Tank, root);
        body.AddComponent<TowerHP>();
        Skirmishes.AddBox(body, 1f);
        tank.Towerbug = body;
        var turret = k.Object("Turret", new Vector3(0, 1, 0), parent: root);
        tank.Tower = turret;
        // Positions are in world space although the muzzles are children of the turret. Left comes
        // first in the array, and the alternation test relies on that order.
        tank.shootElement = [k.Object("Left", new Vector3(-0.3f, 1, 1), parent: turret).Node, k.Object("Right", new Vector3(0.3f, 1, 1), parent: turret).Node];
        tank.bullet = bullet;
        // Pitched straight down from 20 units up, the camera lets a pointer position be turned
        // into a point on the ground to aim at.
        var cam = k.Object("Camera", new Vector3(0, 20, 0));
        cam.Node.Rotation = Rotations.Euler(90, 0, 0);
        tank.cam = cam.AddComponent<Camera>();
        return tank;
    }

    /// <summary>
    /// Unlike the kinematic body in ShellTemplate, this one is dynamic, because the shell is
    /// launched by an impulse, which a kinematic body would not take up.
    /// </summary>
    static SceneObject PlayerShell(Skirmishes k)
    {
        var t = k.World.CreateTemplate("shell");
        t.AddComponent<BulletTank>();
        Skirmishes.AddBody(t, kinematic: false);
        var s = t.AddComponent<SphereCollider>();
        s.Radius = 0.1f;
        s.IsTrigger = true;
        return t;
    }

    /// <summary>
    /// Queues the clicks and steps nothing, so the caller must step at least (times - 1) * gap + 2
    /// frames: 11 for four clicks at the default gap. A gap below 2 would put a release on the same
    /// frame as the next press.
    /// </summary>
    static void Click(Skirmishes k, int times, int gap = 3)
    {
        for (int i = 0; i < times; i++)
        {
            long at = k.Host.Input.NextFrame + i * gap;
            k.Host.Input.PressAt(at, new Vector2(270, 480));
            k.Host.Input.ReleaseAt(at + 1, new Vector2(270, 480));
        }
    }

    [Fact]
    public void Shots_alternate_between_the_muzzles_and_each_shell_flies_out_and_expires()
    {
        var k = new Skirmishes();
        var tank = PlayerTank(k, PlayerShell(k));
        k.Step();
        Click(k, 4);
        k.Step(13);
        var shells = k.World.FindAll<BulletTank>();
        Assert.Equal(4, shells.Count);
        Assert.Equal(new[] { "Left", "Right", "Left", "Right" }, shells.Select(s => s.ShootElement!.Object.Name));
        var body = shells[0].GetComponent<Body>()!;
        Assert.True(Vector3.Distance(new Vector3(0, 0, 20), body.Velocity) < 1e-3f); // impulse 20 along the turret's forward
        // Five seconds outlast a shell's life, so the count falls to zero with nothing in the
        // scene to hit.
        k.Seconds(5f);
        Assert.Equal(0, k.Count<BulletTank>());
    }

    /// <summary>
    /// A release read in the physics step could be missed on a frame that runs none, or fire three
    /// times on a frame that runs three. The three frame times cover both cases and the even one.
    /// </summary>
    [Theory]
    [InlineData(0.01f)]   // frames with no physics step between
    [InlineData(0.02f)]   // one step a frame
    [InlineData(0.06f)]   // three steps a frame
    public void Each_release_fires_one_shell_however_many_physics_steps_a_frame_runs(float frameTime)
    {
        var k = new Skirmishes(frameTime);
        PlayerTank(k, PlayerShell(k));
        k.Step();
        Click(k, 3, gap: 2);
        // Ten frames cover the six that the clicks need, yet last 0.6 s at most, too short for a
        // shell to expire before it is counted.
        k.Step(10);
        Assert.Equal(3, k.Count<BulletTank>());
    }

    [Fact]
    public void The_tank_drives_and_turns_by_the_axes_and_its_turret_follows_the_pointer()
    {
        var k = new Skirmishes();
        var tank = PlayerTank(k);
        k.Step();
        k.Host.Input.KeyDown(Key.W);
        k.Seconds(1f);
        k.Host.Input.KeyUp(Key.W);
        k.Step();
        Assert.Equal(2f, tank.Node.Position.Z, 1); // 2 units a second
        k.Host.Input.KeyDown(Key.D);
        k.Seconds(1.5f);
        k.Host.Input.KeyUp(Key.D);
        k.Step();
        // A frame turns the tank by 1.2 degrees, so one frame too many would round to 91 and fail.
        // The drive check above is looser, as a frame adds 0.04 units there.
        Assert.Equal(90f, tank.Node.EulerAngles.Y, 0); // 60 degrees a second

        // The pointer to the right of the screen's centre: the ground point lies +X of the tank.
        k.Host.Input.Move(new Vector2(500, 480));
        k.Step(2);
        var aim = tank.Tower!.Node.Forward;
        Assert.True(aim.X > 0.9f && MathF.Abs(aim.Y) < 1e-4f, $"{aim}");
    }

    [Fact]
    public void A_wrecked_tank_shows_its_wreck_once_and_neither_drives_turns_aims_nor_fires()
    {
        var k = new Skirmishes();
        var tank = PlayerTank(k, PlayerShell(k));
        var mesh = k.Object("Mesh", Vector3.Zero, parent: tank.Object);
        var wreck = k.Object("Wreck", Vector3.Zero, parent: tank.Object);
        tank.Meshes = [mesh];
        tank.WreckModel = wreck;
        tank.DestroyParticle = k.EffectTemplate();
        k.Step();
        // The test does not hide the wreck itself; the tank has done so by the end of its first
        // step.
        Assert.False(wreck.ActiveSelf);
        // A fresh TowerHP holds 20 points, so this one hit takes them all.
        tank.TowerHp!.Dmg_2(20);
        k.Step(5);
        Assert.False(mesh.ActiveSelf);
        Assert.True(wreck.ActiveSelf);
        Assert.True(tank.Check);
        // Five frames have passed, so an effect made anew each frame would show here. The
        // template's own ParticleEffect is not counted.
        Assert.Equal(1, k.Count<ParticleEffect>());
        Assert.False(tank.IsDestroyed);

        var place = tank.Node.Position;
        var turn = tank.Node.Rotation;
        var aim = tank.Tower!.Node.Rotation;
        k.Host.Input.KeyDown(Key.W);
        k.Host.Input.KeyDown(Key.D);
        k.Host.Input.Move(new Vector2(500, 900));
        Click(k, 3);
        k.Seconds(1f);
        // Exact equality is meant: with both keys held for a second, even a slight drift should
        // fail.
        Assert.Equal(place, tank.Node.Position);
        Assert.Equal(turn, tank.Node.Rotation);
        Assert.Equal(aim, tank.Tower.Node.Rotation);
        Assert.Equal(0, k.Count<BulletTank>());
    }

    [Theory]
    [InlineData(0f, 4f)]    // straight at a wall 4 ahead
    [InlineData(0f, -30f)]  // backwards towards the edge of the ground
    public void The_tank_cannot_drive_through_a_wall_or_off_the_ground(float wallX, float drive)
    {
        var k = new Skirmishes();
        var tank = PlayerTank(k);
        // The box is 2 wide and centred at z = 4, so it spans z = 3 to 5. The 0.4 offset puts it
        // off the tank's centre line while still in its way.
        var wall = k.Object("Tower base", new Vector3(wallX + 0.4f, 0, 4), TowerTags.Castle);
        Skirmishes.AddBox(wall, 2f);
        tank.BoundsMin = new Vector2(-10, -10);
        tank.BoundsMax = new Vector2(10, 10);
        k.Step();
        k.Host.Input.KeyDown(drive > 0 ? Key.W : Key.S);
        // Ten seconds at 2 units a second would cover 20 units, well past both the wall and the
        // edge at -10.
        k.Seconds(10f);
        var p = tank.Node.Position;
        if (drive > 0)
        {
            // Stopped short of the wall's near face (z = 3), less its half width.
            Assert.InRange(p.Z, 3f - tank.Radius - 0.05f, 3f - tank.Radius);
            // The resting place must itself count as free, or the tank would be stuck where it
            // stopped.
            Assert.True(tank.Clear(p));
        }
        else Assert.InRange(p.Z, -10f + tank.Radius, -10f + tank.Radius + 0.05f);
        Assert.Equal(0f, p.Y);

        // Knocked down, a wall no longer stops the tank.
        if (drive > 0)
        {
            // W is still held, so the tank should cover about 2 units in the next second.
            k.World.Destroy(wall);
            k.Seconds(1f);
            Assert.True(tank.Node.Position.Z > p.Z + 1f);
        }
    }

    [Theory]
    [InlineData(true, 10)]
    [InlineData(false, 20)] // the skirmish's own shell: its castles stop it unhurt
    public void A_player_shell_ray_hurts_a_castle_and_two_creatures_on_one_line_once_each_and_ignores_sensors(bool hurtsCastles, int castleAfter)
    {
        var k = new Skirmishes();
        var muzzle = k.Object("Muzzle", Vector3.Zero);
        var castle = k.Castle(new Vector3(0, 0, 5));
        var first = k.Attacker("first", new Vector3(0, 0, 8));
        // If hits were counted by collider, this creature would lose 20 points and end at 10, not
        // 20.
        Skirmishes.AddBox(first, 0.3f); // a second collider on the same body
        var second = k.Attacker("second", new Vector3(0, 0, 11));
        // It has the castle tag and hit points, so being a trigger is what must spare it.
        var sensor = k.Castle(new Vector3(0, 0, 14), size: 2f); // a trigger volume on the line
        sensor.GetComponent<BoxCollider>()!.IsTrigger = true;
        var wall = k.Object("Wall", new Vector3(0, 0, 17), TowerTags.Building);
        Skirmishes.AddBox(wall);
        var impact = k.EffectTemplate();
        var shell = k.World.Instantiate(PlayerShell(k), new Vector3(0, 0, 4)).GetComponent<BulletTank>()!;
        shell.ShootElement = muzzle.Node;
        shell.impactParticle = impact;
        shell.HurtsCastles = hurtsCastles;
        k.Step();
        shell.Hit_2();
        shell.Hit_2(); // a second touch does not hurt again
        Assert.Equal(castleAfter, castle.GetComponent<TowerHP>()!.CastleHp);
        Assert.Equal(20, first.GetComponent<EnemyHp>()!.EnemyHP);
        Assert.Equal(20, second.GetComponent<EnemyHp>()!.EnemyHP);
        Assert.Equal(20, sensor.GetComponent<TowerHP>()!.CastleHp);
        Assert.True(shell.IsDestroyed);
        // The count is the same for both values of HurtsCastles: an unhurt castle still gets its
        // impact effect, and the sensor gets none.
        Assert.Equal(4, k.Count<ParticleEffect>()); // castle, two creatures, the wall
    }

    /// <summary>An enemy tank at the origin driving +Z along a long route with a sensor of 2 units.</summary>
    static TankEnemy EnemyTank(Skirmishes k)
    {
        var root = k.Object("Enemy tank", Vector3.Zero);
        Skirmishes.AddBody(root);
        Skirmishes.AddSensor(root, 2f);
        var tank = root.AddComponent<TankEnemy>();
        tank.Speed = 2f;
        tank.shootDelay = 0.5f;
        var body = k.Object("Body", Vector3.Zero, TowerTags.EnemyBug, root);
        body.AddComponent<EnemyHp>();
        tank.Enemybug = body;
        tank.shootElement = k.Object("Muzzle", new Vector3(0, 1, 0.5f), parent: root).Node;
        // At speed 0 the shells stay by the muzzle, so they do not wear down the target and can be
        // counted.
        tank.bullet = k.ShellTemplate<TankEnemyBullet>(0f);
        // The route takes 20 s at 2 units a second, longer than any test here runs, so the tank
        // does not stop for having arrived.
        tank.waypoints = Skirmishes.Route(k, new Vector3(0, 0, 40));
        return tank;
    }

    [Theory]
    [InlineData("leaves")]
    [InlineData("is wrecked")]
    [InlineData("is destroyed")]
    public void An_enemy_tank_stops_for_the_players_tank_shoots_and_drives_on_when_it(string how)
    {
        var k = new Skirmishes();
        var enemy = EnemyTank(k);
        var player = k.PlayerTank(new Vector3(0, 0, 6));
        // The player's near face is at z = 5.5 and the sensor reaches 2 units, so contact comes
        // near z = 3.5, after about 1.75 s.
        k.Seconds(2.5f);
        float stopped = enemy.Node.Position.Z;
        Assert.InRange(stopped, 3f, 4.6f); // stopped on reaching the tank
        Assert.Same(player, enemy.EnemyTarget);
        k.Seconds(2f);
        Assert.Equal(stopped, enemy.Node.Position.Z);
        Assert.InRange(k.Count<TankEnemyBullet>(), 3, 5); // every 0.5 s

        switch (how)
        {
            case "leaves": player.Node.Position = new Vector3(30, 0, 6); break;
            // The wreck keeps its place and its collider, so the enemy must notice the lost hit
            // points, not wait for the sensor to be left.
            case "is wrecked": player.GetComponent<TowerHP>()!.CastleHp = 0; break;
            case "is destroyed": k.World.Destroy(player); break;
        }
        k.Seconds(1f);
        Assert.Null(enemy.target);
        // A full second of driving gives 2 units; asking for 1.5 leaves a quarter of a second to
        // notice and set off.
        Assert.True(enemy.Node.Position.Z > stopped + 1.5f, $"{enemy.Node.Position.Z}");
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a plain test
    /// for zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void An_enemy_tank_with_a_shoot_delay_that_is_no_wait_warns_once_and_shoots_once_a_second(float delay)
    {
        var k = new Skirmishes();
        using var log = k.World.Log.Capture();
        var enemy = EnemyTank(k);
        enemy.shootDelay = delay;
        k.PlayerTank(new Vector3(0, 0, 6));
        k.Seconds(5f);
        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);
        Assert.InRange(k.Count<TankEnemyBullet>(), 2, 4); // stopped after about 1.5 s, then one a second
    }

    [Fact]
    public void An_enemy_tank_whose_hit_points_run_out_is_destroyed_with_an_effect()
    {
        var k = new Skirmishes();
        var enemy = EnemyTank(k);
        enemy.DestroyParticle = k.EffectTemplate();
        k.Step();
        // A fresh EnemyHp holds 30 points. Unlike the player's tank, which stays as a wreck, this
        // one is removed.
        enemy.Enemy_Hp!.Dmg(30);
        k.Step();
        Assert.True(enemy.IsDestroyed);
        Assert.Equal(1, k.Count<ParticleEffect>());
    }
}
