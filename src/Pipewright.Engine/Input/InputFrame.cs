using System.Numerics;

namespace Pipewright.Engine;

/// <summary>What an input source reports for one frame.</summary>
public sealed class InputFrame
{
    public bool PointerWentDown;
    public bool PointerWentUp;
    public bool PointerHeld;

    /// <summary>Pixels, origin at the bottom-left, y up.</summary>
    public Vector2 PointerPosition;

    public int ScreenWidth = 540;
    public int ScreenHeight = 960;

    public readonly HashSet<Key> KeysHeld = new();
    public readonly HashSet<Key> KeysWentDown = new();
    public readonly HashSet<Key> KeysWentUp = new();

    internal void ClearEdges()
    {
        PointerWentDown = false;
        PointerWentUp = false;
        KeysWentDown.Clear();
        KeysWentUp.Clear();
    }
}
