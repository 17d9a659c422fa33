using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// The player tank's shell. When it touches a castle, a creature or a building it casts a ray from the
/// muzzle it was fired from, along that muzzle's forward axis, and every castle and attacker on the line
/// is hurt once, with an impact effect where the ray met it.
/// </summary>
public sealed class BulletTank : Component
{
    public SceneObject? impactParticle;
    public Node? ShootElement;
    public int TankDamage = 10;

    const float RayLength = 1000f;

    readonly List<RayHit> _hits = new();
    readonly List<SceneObject> _struck = new();
    bool _spent;

    protected override void OnCreate() => TankDamage = 10;

    static bool Stops(string tag) => tag == TowerTags.Castle || tag == TowerTags.EnemyBug || tag == TowerTags.Building;

    protected override void OnTriggerBegin(Collider other)
    {
        if (Stops(other.Object.Tag)) Hit_2();
    }

    public void Hit_2()
    {
        if (_spent || !Skirmish.Exists(ShootElement)) return;
        World.Physics.RaycastAll(ShootElement!.Position, ShootElement.Forward, _hits, RayLength);
        _struck.Clear();
        foreach (var h in _hits)
        {
            // Sensor volumes are not things to hit, and a body with several colliders is hurt once.
            if (h.Collider.IsTrigger) continue;
            var o = h.Collider.Object;
            if (!Stops(o.Tag) || _struck.Contains(o)) continue;
            _struck.Add(o);
            _spent = true; // the ray may miss when the muzzle has turned away; then the shell flies on
            World.Destroy(Object);
            Skirmish.Effect(World, impactParticle, h.Point, h.Normal, 2f);
            if (o.Tag == TowerTags.Castle) o.GetComponent<TowerHP>()?.Dmg_2(TankDamage);
            else if (o.Tag == TowerTags.EnemyBug && o.GetComponent<EnemyHp>() is { } hp) hp.EnemyHP -= TankDamage;
        }
        _hits.Clear();
        _struck.Clear();
    }
}
