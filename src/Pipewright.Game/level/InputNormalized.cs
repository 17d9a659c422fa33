using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.Level;

/// <summary>The pointer position as fractions of the screen size.</summary>
public static class InputNormalized
{
    /// <summary>(x ÷ screen width, y ÷ screen height); (0, 0) while the screen has no size.</summary>
    public static Vector2 GetMousePos()
    {
        if (World.Current is not { } world) return Vector2.Zero;
        var input = world.Input;
        if (input.ScreenWidth <= 0 || input.ScreenHeight <= 0) return Vector2.Zero;
        var p = input.PointerPosition;
        return new Vector2(p.X / input.ScreenWidth, p.Y / input.ScreenHeight);
    }
}
