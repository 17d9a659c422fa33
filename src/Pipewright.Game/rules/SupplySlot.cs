namespace Pipewright.Game.Rules;

/// <summary>
/// One of the three supply places: which piece it hands out, how many times, and the quarter turn
/// (0..3, as the kind's table counts them) its piece arrives at, or null for a random one.
/// </summary>
public readonly record struct SupplySlot(PieceKind Kind, int Count, int? Arrival = null);
