namespace Pipewright.Game.TowerPrototype;

/// <summary>The physics layers of the skirmish's pieces.</summary>
public static class TowerLayers
{
    /// <summary>
    /// Creatures, enemy tanks and their shells. Attackers never act on one another, and a wave walks its road
    /// in a column whose volumes all overlap, so this layer does not touch itself (<see cref="SkirmishGoal"/>
    /// sets that): the physics step never makes the pairs of a crowd, only those with what it fights.
    /// </summary>
    public const int Attackers = 16;
}
