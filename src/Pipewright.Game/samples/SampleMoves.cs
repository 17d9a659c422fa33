using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.Samples;

/// <summary>The samples' moves: one world unit per second along a world direction.</summary>
static class SampleMoves
{
    public static void Step(Component mover, Vector3 direction) =>
        mover.Node.Position += direction * mover.World.Time.Delta;

    /// <summary>Applies the held directions one after another: up, down, left, right.</summary>
    public static void Held(Component mover, bool up, bool down, bool left, bool right)
    {
        if (up) Step(mover, Vector3.UnitY);
        if (down) Step(mover, -Vector3.UnitY);
        if (left) Step(mover, -Vector3.UnitX);
        if (right) Step(mover, Vector3.UnitX);
    }
}
