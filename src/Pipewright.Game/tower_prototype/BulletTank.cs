using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// The player tank's shell. When it touches a castle, a creature or a building it casts a ray from the
/// muzzle it was fired from, along that muzzle's forward axis, and every castle and attacker on the line
/// is hurt once, with an impact effect where the ray met it.
/// </summary>
public sealed class BulletTank : Component, Pipewright.Game.Utils.IPoolObject
{
    public SceneObject? impactParticle;
    public Node? ShootElement;
    public int TankDamage = 10;

    /// <summary>
    /// Whether the shell hurts castles (and towers, whose bodies are castles) on its line. The skirmish's
    /// castles and towers are the player's own, so its shell turns this off: they stop the shell, unhurt.
    /// </summary>
    public bool HurtsCastles = true;

    const float RayLength = 1000f;

    // One pair of buffers for every shell of the thread's world (a shell's line is cast and read in one
    // call), so a pooled shell's first hit grows no list of its own.
    [ThreadStatic] static List<RayHit>? s_hits;
    [ThreadStatic] static List<SceneObject>? s_struck;
    bool _spent;

    protected override void OnCreate() => TankDamage = 10;

    void Pipewright.Game.Utils.IPoolObject.OnEnterPool() { }

    // A reused shell starts as a new one: unspent, its damage as set before a first frame.
    void Pipewright.Game.Utils.IPoolObject.OnExitPool()
    {
        _spent = false;
        ShootElement = null;
        TankDamage = 10;
    }

    static bool Stops(string tag) => tag == TowerTags.Castle || tag == TowerTags.EnemyBug || tag == TowerTags.Building;

    protected override void OnTriggerBegin(Collider other)
    {
        if (Stops(other.Object.Tag)) Hit_2();
    }

    public void Hit_2()
    {
        if (_spent || !Skirmish.Exists(ShootElement)) return;
        var hits = s_hits ??= new List<RayHit>(64);
        var struck = s_struck ??= new List<SceneObject>(16);
        World.Physics.RaycastAll(ShootElement!.Position, ShootElement.Forward, hits, RayLength);
        struck.Clear();
        foreach (var h in hits)
        {
            // Sensor volumes are not things to hit, and a body with several colliders is hurt once.
            if (h.Collider.IsTrigger) continue;
            var o = h.Collider.Object;
            if (!Stops(o.Tag) || struck.Contains(o)) continue;
            struck.Add(o);
            _spent = true; // the ray may miss when the muzzle has turned away; then the shell flies on
            SkirmishPool.Release(Object);
            Skirmish.Effect(World, impactParticle, h.Point, h.Normal, 2f);
            if (o.Tag == TowerTags.Castle) { if (HurtsCastles) o.GetComponent<TowerHP>()?.Dmg_2(TankDamage); }
            else if (o.Tag == TowerTags.EnemyBug && o.GetComponent<EnemyHp>() is { } hp) hp.EnemyHP -= TankDamage;
        }
        hits.Clear();
        struck.Clear();
    }
}
