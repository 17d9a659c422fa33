namespace Pipewright.Game.Rules;

/// <summary>What stands in a board cell.</summary>
public enum CellKind
{
    /// <summary>Nothing: no place, rays pass through.</summary>
    Empty,
    /// <summary>An installation place, free at the start.</summary>
    Place,
    /// <summary>An installation place with a piece standing on it from the start.</summary>
    Piece,
    Obstacle,
    Source,
    Target,
}

/// <summary>One cell of a map.</summary>
public readonly record struct MapCell(CellKind Kind, Side Facing = Side.Up, Openings Openings = default);
