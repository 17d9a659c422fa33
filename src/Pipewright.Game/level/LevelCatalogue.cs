namespace Pipewright.Game.Level;

/// <summary>
/// Every level as the map and the win's rating see it: its scene, title and recorded best way
/// through. Written by <c>pipewright levels build</c> from the board maps and their recorded
/// solutions into <c>content/assets/levels.asset.json</c>; <c>levels check</c> fails when it is stale.
/// </summary>
public sealed class LevelCatalogue
{
    public LevelEntry[] Levels = [];

    /// <summary>The entry of the level scene <paramref name="scene"/>, or null.</summary>
    public LevelEntry? Find(string scene)
    {
        foreach (var level in Levels)
            if (level.Scene == scene) return level;
        return null;
    }
}

/// <summary>One level of the <see cref="LevelCatalogue"/>.</summary>
public sealed class LevelEntry
{
    public string Scene = "";
    public string Title = "";

    /// <summary>The recorded best way, one entry per piece in the order placed.</summary>
    public BestMove[] Best = [];

    public int BestPieces => Best.Length;
    public int BestTurns => Best.Sum(m => m.Turns);
}

/// <summary>
/// One piece of a best way: the supply place it came from (0 for "1"), the quarter turns the
/// recorded run gave it, and where it faced once turned (<see cref="Board.PieceFacing"/>). The facing
/// lets a rating count the turns that way needs from however this run's supply pieces were turned.
/// </summary>
public sealed class BestMove
{
    public int Slot;
    public int Turns;
    public int Facing;
}
