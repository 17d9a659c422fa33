namespace Pipewright.Game.Board;

/// <summary>
/// The board's two-valued states. Each is stored as a 32-bit integer whose values 0 and 1 are fixed:
/// some put the favourable state at 0, others at 1, and several checks compare with 0 directly
/// (a piece is scanned when <see cref="NodeStatus"/> is 0 and filled when <see cref="PipeWaterFillingStatus"/> is 0).
/// </summary>
public static class Enums
{
    /// <summary>Whether a tap on a place may turn the current piece.</summary>
    public enum RotationManagerStatus { CanSelect = 0, CantSelect = 1 }

    /// <summary>Whether the current network scan has reached a piece.</summary>
    public enum NodeStatus { IsScanned = 0, IsNotScanned = 1 }

    public enum ConnectionsStatus { HasFreeConnections = 0, HasNotFreeConnections = 1 }

    /// <summary>Whether a tap may pick a piece (only supply pieces are ever pickable).</summary>
    public enum SelectionStatus { CanBeSelected = 0, CannotBeSelected = 1 }

    /// <summary>Whether a piece may start a quarter turn.</summary>
    public enum RotationStatus { CanBeRotated = 0, CantBeRotated = 1 }

    /// <summary>Whether a scan has ever found a connector in a joint; never reset.</summary>
    public enum ConnectionStatus { IsNotConnected = 0, IsConnected = 1 }

    /// <summary>Whether water has started in a piece.</summary>
    public enum PipeWaterFillingStatus { IsFilled = 0, IsNotFilled = 1 }

    /// <summary>Whether a tap may pick a supply piece.</summary>
    public enum CanSelectPipe { CanSelectPipe = 0, CantSelectPipe = 1 }

    /// <summary>Which exit rule a piece follows.</summary>
    public enum PipeType { Elbow = 0, Straight = 1 }
}
