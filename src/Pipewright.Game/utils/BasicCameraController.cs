using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.Utils;

/// <summary>
/// Pans its object (normally the camera) across the ground plane while the pointer is dragged:
/// against the drag, in the horizontal plane only, at <see cref="Speed"/> units per second whatever
/// the drag's length, and not at all while the pointer stands still.
/// </summary>
public sealed class BasicCameraController : Component
{
    /// <summary>Pan speed in world units per second.</summary>
    public float Speed = 1f;

    Node _tr = null!;
    Vector2 _previousPos;

    protected override void OnFirstFrame()
    {
        _previousPos = GetMousePos();
        _tr = Node;
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        // A screen without area (a minimised window) has no pointer fraction; skip rather than move by NaN.
        if (input.ScreenWidth <= 0 || input.ScreenHeight <= 0) return;
        if (input.PointerWentDown) _previousPos = GetMousePos();
        if (!input.PointerHeld) return;

        var pos = GetMousePos();
        var delta = pos - _previousPos;
        var move = _tr.Right * -delta.X + _tr.Up * -delta.Y;
        move.Y = 0f;
        move = move.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(move);
        _tr.Position += move * (World.Time.Delta * Speed);
        _previousPos = pos;
    }

    /// <summary>The pointer as fractions of the screen, (0, 0) at the bottom-left.</summary>
    Vector2 GetMousePos()
    {
        var input = World.Input;
        if (input.ScreenWidth <= 0 || input.ScreenHeight <= 0) return _previousPos;
        return new Vector2(input.PointerPosition.X / input.ScreenWidth, input.PointerPosition.Y / input.ScreenHeight);
    }
}
