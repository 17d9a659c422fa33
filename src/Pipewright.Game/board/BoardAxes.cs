using System.Numerics;

namespace Pipewright.Game.Board;

/// <summary>
/// The board's world conventions: the board lies in the plane of world up/down and forward/back;
/// world right (+X) and left (−X) point out of it. Pieces stand one unit left of their place.
/// </summary>
public static class BoardAxes
{
    public static readonly Vector3 Left = -Vector3.UnitX;
    public static readonly Vector3 Right = Vector3.UnitX;

    /// <summary>Installation places (ray mask of layer 9).</summary>
    public const int PlaceLayer = 9;
    public const int PlaceMask = 1 << PlaceLayer;

    /// <summary>Obstacles (ray mask of layer 11).</summary>
    public const int ObstacleLayer = 11;
    public const int ObstacleMask = 1 << ObstacleLayer;

    public const string ConnectionTag = "ConnectionController";
    public const string EndTag = "End";
    public const string ObstacleTag = "Obstacle";

    /// <summary>Length of a joint ray: from an opening to the facing opening of a neighbour.</summary>
    public const float JointRay = 0.8f;
}
