using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// A defence tower: turns its turret to the target its sensor (<see cref="TowerTrigger"/>) locked and
/// attacks it every <see cref="shootDelay"/> seconds, with a homing shell or, for a melee tower
/// (<see cref="Catcher"/>), through its animator's "Attack", whose clip calls <see cref="GetDamage"/> once
/// per cycle. Without a target the turret turns back to its rest heading. The tower is destroyed, with an
/// effect, when its body's hit points run out.
/// </summary>
public sealed class Tower : Component
{
    public bool Catcher;
    public Node? shootElement;
    public SceneObject? Towerbug;
    public Node? LookAtObj;
    public SceneObject? bullet;
    public int ShootFX_size;
    public ParticleEffect?[] ShootFX = [];
    public SceneObject? DestroyParticle;
    public Vector3 impactNormal_2 = Vector3.UnitY;
    public Node? target;
    public int dmg = 10;
    public float shootDelay = 1f;
    public bool isShoot;
    public Animator? anim_2;
    public TowerHP? TowerHp;
    public float homeY;

    protected override void OnFirstFrame()
    {
        anim_2 = GetComponent<Animator>();
        if (LookAtObj != null) homeY = LookAtObj.LocalEulerAngles.Y;
        TowerHp = Towerbug?.GetComponent<TowerHP>();

        // Bad data is reported once and replaced, so it never fails or fires every frame.
        int effects = ShootFX?.Length ?? 0;
        if (ShootFX_size > effects || ShootFX_size < 0)
        {
            World.Log.Warning($"{this}: ShootFX_size is {ShootFX_size} but there are {effects} muzzle effects; {Math.Clamp(ShootFX_size, 0, effects)} are used");
            ShootFX_size = Math.Clamp(ShootFX_size, 0, effects);
        }
        shootDelay = Skirmish.PositiveSeconds(this, nameof(shootDelay), shootDelay, 1f);
    }

    protected override void OnFrame()
    {
        if (target != null && !Skirmish.Exists(target)) target = null;
        float dt = World.Time.Delta;

        if (LookAtObj != null)
        {
            if (target != null)
            {
                var d = target.Position - LookAtObj.Position;
                var flat = d.WithY(0f);
                if (flat.LengthSquared() > 1e-12f)
                    LookAtObj.Rotation = Rotations.Slerp(LookAtObj.Rotation, Rotations.LookRotation(flat), dt * 5f);
            }
            else
            {
                LookAtObj.Rotation = Rotations.Slerp(LookAtObj.Rotation, Rotations.Euler(0f, homeY, 0f), dt);
            }
        }
        if (target == null) Skirmish.Stop(ShootFX, ShootFX_size);

        if (!isShoot) shoot();

        if (Catcher && (target == null || target.Object.Tag == TowerTags.Dead)) StopCatcherAttack();

        if (TowerHp != null && TowerHp.CastleHp <= 0)
        {
            World.Destroy(Object);
            if (Towerbug != null) Skirmish.Effect(World, DestroyParticle, Towerbug.Node.Position, impactNormal_2, 3f);
        }
    }

    /// <summary>
    /// Starts the attack sequence: after <see cref="shootDelay"/> seconds of game time, at the end of the
    /// first frame they have passed in (as a timed sequence's wait resumes), fire a shell or start a melee
    /// swing. A timer rather than a sequence, so an attack allocates nothing.
    /// </summary>
    public void shoot()
    {
        isShoot = true;
        _attackFrom = World.Time.Now;
    }

    double _attackFrom;

    protected override void OnAfterFrame()
    {
        if (!isShoot || World.Time.Now - _attackFrom < shootDelay) return;
        if (target != null && !Skirmish.Exists(target)) target = null;
        if (target != null && !Catcher)
        {
            if (bullet != null && shootElement != null)
            {
                var shell = SkirmishPool.Spawn(World, bullet, shootElement.Position, Quaternion.Identity).GetComponent<TowerBullet>();
                if (shell != null)
                {
                    shell.twr = this;
                    shell.Aim(target);
                }
            }
            Skirmish.Play(ShootFX, ShootFX_size);
        }
        else if (target != null && Catcher && anim_2 != null)
        {
            anim_2.SetBool("Attack", true);
            anim_2.SetBool("T_pose", false);
        }
        isShoot = false;
    }

    /// <summary>The melee hit, called by the attack clip: the target loses <see cref="dmg"/>.</summary>
    public void GetDamage()
    {
        if (!Skirmish.Exists(target)) return;
        // A creature has EnemyHp; the player's tank, which a melee tower also locks on, has TowerHP.
        if (target!.Object.GetComponent<EnemyHp>() is { } enemy) enemy.Dmg(dmg);
        else target.Object.GetComponent<TowerHP>()?.Dmg_2(dmg);
    }

    public void StopCatcherAttack()
    {
        target = null;
        if (anim_2 == null) return;
        anim_2.SetBool("Attack", false);
        anim_2.SetBool("T_pose", true);
    }
}
