using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>Hit points of a creature or an enemy tank, on its body; the body is tagged "Dead" once they run out.</summary>
public sealed class EnemyHp : Component
{
    public int EnemyHP = 30;

    public void Dmg(int DMGcount) => EnemyHP -= DMGcount;

    protected override void OnFrame()
    {
        if (EnemyHP <= 0) Object.Tag = TowerTags.Dead;
    }
}
