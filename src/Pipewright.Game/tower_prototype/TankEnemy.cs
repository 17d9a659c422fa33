using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// An enemy tank: drives its route, stops while the player's tank is in its volume and shoots at it every
/// <see cref="shootDelay"/> seconds, and drives on when that tank leaves, is wrecked or is gone. Destroyed,
/// with an effect, when its body's hit points run out.
/// </summary>
public sealed class TankEnemy : Component
{
    public Node? shootElement;
    public SceneObject? bullet;
    public SceneObject? DestroyParticle;
    public SceneObject? Enemybug;
    public int Creature_Damage = 10;
    public float Speed = 1.5f;
    public float shootDelay = 1f;
    public bool isShoot;
    public Node?[] waypoints = [];
    public int curWaypointIndex;
    public float previous_Speed;
    public EnemyHp? Enemy_Hp;
    public Node? target;
    public SceneObject? EnemyTarget;
    public ParticleEffect?[] ShootFX = [];
    public Vector3 impactNormal_2 = Vector3.UnitY;

    protected override void OnFirstFrame()
    {
        Enemy_Hp = Enemybug?.GetComponent<EnemyHp>();
        previous_Speed = Speed;
        shootDelay = Skirmish.PositiveSeconds(this, nameof(shootDelay), shootDelay, 1f);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var o = other.Object;
        if (o.Tag != TowerTags.Tank) return;
        Speed = 0f;
        EnemyTarget = o;
        target = o.Node;
        Skirmish.LookFlat(Node, target.Position);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.Object.Tag == TowerTags.Tank) MoveAgain();
    }

    public void MoveAgain()
    {
        target = null;
        EnemyTarget = null;
        Speed = previous_Speed;
        if (CurrentWaypoint() is { } wp) Skirmish.LookFlat(Node, wp.Position);
    }

    Node? CurrentWaypoint() =>
        waypoints != null && curWaypointIndex >= 0 && curWaypointIndex < waypoints.Length && Skirmish.Exists(waypoints[curWaypointIndex])
            ? waypoints[curWaypointIndex] : null;

    protected override void OnFrame()
    {
        if (target != null)
        {
            if (!Skirmish.Exists(target)) MoveAgain();
            else
            {
                if (!isShoot) shoot();
                if (target.Object.Tag == TowerTags.CastleDestroyed) MoveAgain();
            }
        }

        Skirmish.FollowRoute(Node, waypoints, ref curWaypointIndex, Speed * World.Time.Delta, look: EnemyTarget == null);

        if (Enemy_Hp != null && Enemy_Hp.EnemyHP <= 0)
        {
            Speed = 0f;
            World.Destroy(Object);
            if (Enemybug != null) Skirmish.Effect(World, DestroyParticle, Enemybug.Node.Position, impactNormal_2, 3f);
        }
    }

    /// <summary>
    /// Starts the attack sequence: after <see cref="shootDelay"/> seconds of game time, at the end of the
    /// first frame they have passed in (as a timed sequence's wait resumes), fire at the target if there
    /// still is one. A timer rather than a sequence, so an attack allocates nothing.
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
        if (Skirmish.Exists(target) && bullet != null && shootElement != null)
        {
            var shell = SkirmishPool.Spawn(World, bullet, shootElement.Position, Quaternion.Identity).GetComponent<TankEnemyBullet>();
            shell?.Aim(target);
            Skirmish.Play(ShootFX);
        }
        isShoot = false;
    }
}
