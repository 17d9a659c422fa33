using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.Samples;

/// <summary>
/// The samples' moves: one world unit per second along a world direction, kept in the picture: a
/// move that would take the mover's unit square past the edge of the first camera's view is not made.
/// </summary>
static class SampleMoves
{
    public static void Step(Component mover, Vector3 direction)
    {
        var next = mover.Node.Position + direction * mover.World.Time.Delta;
        // Something already out of view may move, so that nothing is ever stuck outside.
        if (InView(mover.World, next) || !InView(mover.World, mover.Node.Position)) mover.Node.Position = next;
    }

    /// <summary>Applies the held directions one after another: up, down, left, right.</summary>
    public static void Held(Component mover, bool up, bool down, bool left, bool right)
    {
        if (up) Step(mover, Vector3.UnitY);
        if (down) Step(mover, -Vector3.UnitY);
        if (left) Step(mover, -Vector3.UnitX);
        if (right) Step(mover, Vector3.UnitX);
    }

    /// <summary>Whether a unit square centred at <paramref name="at"/>, facing the camera, lies wholly in its picture.</summary>
    public static bool InView(World world, Vector3 at)
    {
        var camera = world.FindFirst<Camera>();
        float width = world.Input.ScreenWidth, height = world.Input.ScreenHeight;
        if (camera == null || width <= 0 || height <= 0) return true;
        var right = camera.Node.Right * 0.5f;
        var up = camera.Node.Up * 0.5f;
        for (int corner = 0; corner < 4; corner++)
        {
            var p = at + ((corner & 1) == 0 ? right : -right) + ((corner & 2) == 0 ? up : -up);
            var s = camera.WorldToScreenPoint(p);
            if (s.Z <= 0 || s.X < 0 || s.X > width || s.Y < 0 || s.Y > height) return false;
        }
        return true;
    }
}
