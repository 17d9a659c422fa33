using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>Hit points of a castle, a tower or the player's tank; the object is tagged "Castle_Destroyed" once they run out.</summary>
public sealed class TowerHP : Component
{
    public int CastleHp = 20;

    public void Dmg_2(int DMG_2count) => CastleHp -= DMG_2count;

    protected override void OnFrame()
    {
        if (CastleHp <= 0) Object.Tag = TowerTags.CastleDestroyed;
    }
}
