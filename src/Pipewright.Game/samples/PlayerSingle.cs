using System.Numerics;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Samples;

/// <summary>Wiring sample: the scene's one player, offered for injection; each move is one unit per second.</summary>
public sealed class PlayerSingle : SingleMono
{
    public void MoveUp() => SampleMoves.Step(this, Vector3.UnitY);
    public void MoveDown() => SampleMoves.Step(this, -Vector3.UnitY);
    public void MoveLeft() => SampleMoves.Step(this, -Vector3.UnitX);
    public void MoveRight() => SampleMoves.Step(this, Vector3.UnitX);
}
