using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// The shells of enemy tanks and creatures: on touching their target they hurt its <see cref="TowerHP"/>;
/// either way they leave an impact effect and are removed <see cref="i"/> seconds later.
/// </summary>
public abstract class EnemyShell : HomingShell
{
    public float i = 0.05f;

    protected abstract int Damage { get; }

    protected override void Arrive(bool targetAlive)
    {
        if (!targetAlive && Near(Node.Position, lastBulletPosition)) Finish(null);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!IsTarget(other)) return;
        other.Object.GetComponent<TowerHP>()?.Dmg_2(Damage);
        Finish(target!.Object);
    }

    void Finish(SceneObject? stickTo)
    {
        Spent = true;
        SkirmishPool.Release(Object, i);
        Skirmish.Effect(World, impactParticle, Node.Position, impactNormal, 3f, stickTo);
    }
}
