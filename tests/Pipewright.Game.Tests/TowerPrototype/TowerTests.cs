/*
 * Checks a tower's hit points, its choice of target, its shooting and melee attacks, and its end.
 * Skirmishes.Tower builds the rig: a sensor child whose TowerTrigger points back at the tower, a
 * turret, a muzzle and a body with the hit points. An attacker entering the sensor becomes the
 * tower's target, which then drives the shots or the animator's attack. Tests place the objects,
 * step until the sensor has reacted, change one thing and step again before they look.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.TowerPrototype;

namespace Pipewright.Game.Tests.TowerPrototype;

[Collection(nameof(SkirmishPool))] // the shell and effect pool is process-wide
public class TowerTests
{
    /// <summary>
    /// The starting points are those of a fresh component, and both kinds lose 10 a hit: 20 takes
    /// two hits, 30 takes three.
    /// </summary>
    [Theory]
    [InlineData("castle", 20, 2, "Castle_Destroyed")]
    [InlineData("creature", 30, 3, "Dead")]
    public void Hit_points_fall_by_each_hit_and_the_object_is_tagged_on_the_next_frame(string kind, int hp, int hits, string tag)
    {
        var k = new Skirmishes();
        var o = k.Object(kind, Vector3.Zero, "Castle");
        // The two hit point classes differ in method and property names, so delegates let one test
        // body serve both.
        Action hit;
        Func<int> left;
        if (kind == "castle") { var h = o.AddComponent<TowerHP>(); hit = () => h.Dmg_2(10); left = () => h.CastleHp; }
        else { var h = o.AddComponent<EnemyHp>(); hit = () => h.Dmg(10); left = () => h.EnemyHP; }
        k.Step();
        Assert.Equal(hp, left());
        for (int i = 0; i < hits - 1; i++) hit();
        k.Step();
        Assert.Equal("Castle", o.Tag); // one hit short
        hit();
        Assert.Equal("Castle", o.Tag); // not before the next frame
        k.Step();
        Assert.Equal(0, left());
        Assert.Equal(tag, o.Tag);
    }

    [Theory]
    [InlineData("tagged Dead")]
    [InlineData("leaves")]
    [InlineData("destroyed")]
    [InlineData("a wrecked tank")]
    public void A_sensor_locks_one_target_ignores_a_second_and_takes_the_next_that_enters_once_the_first_goes(string how)
    {
        var k = new Skirmishes();
        var tower = k.Tower(Vector3.Zero, range: 3f);
        // The first and second are both within the range of 3 from the start, and the test expects
        // the one created first to be locked.
        var first = how == "a wrecked tank" ? k.PlayerTank(new Vector3(2, 0, 0)) : k.Attacker("first", new Vector3(2, 0, 0));
        var second = k.Attacker("second", new Vector3(-2, 0, 0));
        var third = k.Attacker("third", new Vector3(0, 0, 20));
        k.Step(2);
        Assert.Same(first.Node, tower.target);

        switch (how)
        {
            // Zero points become the Dead tag on a later frame, which is one reason for stepping
            // three frames below.
            case "tagged Dead": first.GetComponent<EnemyHp>()!.EnemyHP = 0; break;
            case "leaves": first.Node.Position = new Vector3(30, 0, 0); break;
            case "destroyed": k.World.Destroy(first); break;
            case "a wrecked tank": first.GetComponent<TowerHP>()!.CastleHp = 0; break;
        }
        k.Step(3);
        Assert.Null(tower.target); // the second, already inside, is not taken

        third.Node.Position = new Vector3(0, 0, 2);
        k.Step(2);
        Assert.Same(third.Node, tower.target);
        Assert.NotSame(second.Node, tower.target);
    }

    [Fact]
    public void A_tower_with_a_target_fires_once_per_shoot_delay_and_turns_back_home_without_one()
    {
        var k = new Skirmishes();
        // Shells with speed 0 do not reach the enemy, so they stay to be counted and the target
        // stays alive.
        var shell = k.ShellTemplate<TowerBullet>(speed: 0f);
        var tower = k.Tower(Vector3.Zero, shootDelay: 1f, bullet: shell);
        // Set before the first step, so that the tower takes 90 degrees as its home heading.
        tower.LookAtObj!.LocalRotation = Rotations.Euler(0, 90, 0);
        var muzzle = k.Object("fx", Vector3.Zero).AddComponent<ParticleEffect>();
        var spare = k.Object("fx2", Vector3.Zero).AddComponent<ParticleEffect>();
        tower.ShootFX = [muzzle, spare];
        // A size of 1 with two effects in the array means that the first plays and the spare stays
        // silent.
        tower.ShootFX_size = 1;
        var enemy = k.Attacker("enemy", new Vector3(0, 0, 2));
        // Half a second past the third shot and half a second before the fourth, so a few frames
        // either way do not change the count.
        k.Seconds(3.5f);
        Assert.Equal(3, k.Count<TowerBullet>());
        Assert.All(k.World.FindAll<TowerBullet>(), b => { Assert.Same(tower, b.twr); Assert.Same(enemy.Node, b.target); });
        Assert.Equal(3, muzzle.PlayCount);
        Assert.Equal(0, spare.PlayCount);
        // The turret faces the target (+Z, heading 0) ...
        Assert.True(Rotations.Angle(tower.LookAtObj.Rotation, Quaternion.Identity) < 2f);

        // ... and, the target gone, back to its home heading of 90 degrees.
        enemy.Node.Position = new Vector3(0, 0, 50);
        k.Seconds(8f);
        Assert.True(Rotations.Angle(tower.LookAtObj.Rotation, Rotations.Euler(0, 90, 0)) < 2f);
        Assert.False(muzzle.IsPlaying);
    }

    [Fact]
    public void A_melee_tower_hits_once_per_attack_cycle_through_its_animator_and_stops_when_the_target_leaves()
    {
        var k = new Skirmishes();
        var tower = k.Tower(Vector3.Zero, catcher: true, shootDelay: 1f);
        var animator = tower.Object.AddComponent<Animator>();
        // The event calls GetDamage by name 0.3 s after Attack is set and again every second, so
        // damage depends on the animator and not on the tower's own timer.
        animator.Events.Add(new AnimatorEvent { Parameter = "Attack", Time = 0.3f, Method = nameof(Tower.GetDamage), Repeat = 1f });
        var enemy = k.Attacker("enemy", new Vector3(0, 0, 2), hp: 100);
        k.Seconds(1.1f);
        Assert.True(animator.GetBool("Attack"));
        Assert.False(animator.GetBool("T_pose"));
        Assert.Equal(100, enemy.GetComponent<EnemyHp>()!.EnemyHP); // the swing has begun, the hit lands with the clip
        k.Seconds(2.35f); // hits at about 1.3, 2.3 and 3.3 s
        Assert.Equal(70, enemy.GetComponent<EnemyHp>()!.EnemyHP);

        enemy.Node.Position = new Vector3(0, 0, 50);
        // Had the attack gone on, hits at about 4.3 and 5.3 s would have brought the enemy down to
        // 50.
        k.Seconds(2f);
        Assert.False(animator.GetBool("Attack"));
        Assert.True(animator.GetBool("T_pose"));
        Assert.Equal(70, enemy.GetComponent<EnemyHp>()!.EnemyHP);
    }

    [Fact]
    public void A_melee_hit_on_the_players_tank_takes_its_tower_hit_points()
    {
        var k = new Skirmishes();
        var tower = k.Tower(Vector3.Zero, catcher: true);
        var tank = k.PlayerTank(new Vector3(0, 0, 2));
        // The sensor needs these steps to lock the tank; GetDamage is then called directly, as
        // this tower has no animator.
        k.Step(2);
        tower.GetDamage();
        Assert.Equal(10, tank.GetComponent<TowerHP>()!.CastleHp);
    }

    [Fact]
    public void A_tower_whose_hit_points_run_out_is_destroyed_with_an_effect()
    {
        var k = new Skirmishes();
        // Placed away from the origin so that an effect left at a default position would be
        // noticed.
        var tower = k.Tower(new Vector3(3, 0, 0));
        tower.DestroyParticle = k.EffectTemplate();
        k.Step();
        tower.Towerbug!.GetComponent<TowerHP>()!.Dmg_2(20);
        k.Step();
        Assert.True(tower.IsDestroyed);
        var effect = Assert.Single(k.World.FindAll<ParticleEffect>());
        Assert.Equal(new Vector3(3, 0, 0), effect.Node.Position);
        // The effect does not loop and must be gone by now, or spent effects would pile up.
        k.Seconds(3.1f);
        Assert.Equal(0, k.Count<ParticleEffect>());
    }
}
