using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// An enemy creature: walks its route, stops to attack a castle or the player's tank that enters its
/// volume (its attack clip calls <see cref="Shooting"/> or <see cref="GetDamage"/>), plays "Victory" past
/// its last waypoint, and "Death" when its hit points run out, removed 5 s later. It goes back to its
/// route when its target is wrecked, leaves or is gone; a dead creature does nothing more.
/// </summary>
public sealed class Enemy : Component
{
    public Node? shootElement;
    public SceneObject? bullet;
    public SceneObject? Enemybug;
    public int Creature_Damage = 10;
    public float Speed = 1.5f;
    public Node?[] waypoints = [];
    public int curWaypointIndex;
    public float previous_Speed;
    public Animator? anim;
    public EnemyHp? Enemy_Hp;
    public Node? target;
    public SceneObject? EnemyTarget;

    /// <summary>Seconds a dead creature stays for its death pose.</summary>
    internal const float CorpseTime = 5f;

    bool _dead;

    /// <summary>Whether its hit points have run out.</summary>
    public bool IsDead => _dead;

    protected override void OnFirstFrame()
    {
        anim = GetComponent<Animator>();
        Enemy_Hp = Enemybug?.GetComponent<EnemyHp>();
        previous_Speed = Speed;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var o = other.Object;
        if (_dead || (o.Tag != TowerTags.Castle && o.Tag != TowerTags.Tank)) return;
        Speed = 0f;
        EnemyTarget = o;
        target = o.Node;
        Skirmish.LookFlat(Node, target.Position);
        anim?.SetBool("RUN", false);
        anim?.SetBool("Attack", true);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.Object == EnemyTarget) BackToRoute(clearTarget: true);
    }

    void BackToRoute(bool clearTarget)
    {
        if (_dead) return;
        anim?.SetBool("Attack", false);
        anim?.SetBool("RUN", true);
        EnemyTarget = null;
        if (clearTarget) target = null;
        Speed = previous_Speed;
    }

    /// <summary>Fires a shell at the target; called by the attack clip.</summary>
    public void Shooting()
    {
        if (_dead || !Skirmish.Exists(target) || bullet == null || shootElement == null) return;
        var shell = SkirmishPool.Spawn(World, bullet, shootElement.Position, Quaternion.Identity).GetComponent<EnemyBullet>();
        if (shell == null) return;
        shell.twr = this;
        shell.Aim(target);
    }

    /// <summary>A melee hit on the target; called by the attack clip.</summary>
    public void GetDamage()
    {
        if (_dead || !Skirmish.Exists(EnemyTarget)) return;
        if (EnemyTarget!.Tag == TowerTags.Castle || EnemyTarget.Tag == TowerTags.Tank)
            EnemyTarget.GetComponent<TowerHP>()?.Dmg_2(Creature_Damage);
    }

    protected override void OnFrame()
    {
        if (!Skirmish.FollowRoute(Node, waypoints, ref curWaypointIndex, Speed * World.Time.Delta, look: EnemyTarget == null) && !_dead)
            anim?.SetBool("Victory", true);

        if (!_dead && Enemy_Hp != null && Enemy_Hp.EnemyHP <= 0)
        {
            // Dying ends any attack: the clip would otherwise go on hitting from the corpse.
            _dead = true;
            Speed = 0f;
            World.Destroy(Object, CorpseTime);
            anim?.SetBool("Attack", false);
            anim?.SetBool("RUN", false);
            anim?.SetBool("Death", true);
            target = null;
            EnemyTarget = null;
        }

        if (EnemyTarget != null && (!Skirmish.Exists(EnemyTarget) || EnemyTarget.Tag == TowerTags.CastleDestroyed))
            BackToRoute(clearTarget: !Skirmish.Exists(EnemyTarget));
    }
}
