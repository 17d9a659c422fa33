using Pipewright.Engine;

namespace Pipewright.Game.Level;

/// <summary>Whether the pointer is over the user interface.</summary>
public class UiHelper
{
    // One list reused by every call, so a frame's checks allocate nothing. It is per thread because
    // each world runs its frames on one thread (tests run several worlds side by side).
    [ThreadStatic] static List<UiHit>? _results;

    /// <summary>The shared result list of the last <see cref="RaycastMouse"/> on this thread.</summary>
    public static List<UiHit> results => _results ??= new List<UiHit>();

    /// <summary>The elements under the pointer, topmost first, in the shared list (overwritten by the next call).</summary>
    public static List<UiHit> RaycastMouse()
    {
        var list = results;
        list.Clear();
        if (World.Current is { } world) world.Ui.RaycastAt(world.Input.PointerPosition, list);
        return list;
    }

    /// <summary>True when at least one live element is at <paramref name="point"/> (screen pixels): where a key acts as a tap would, the tap's test.</summary>
    public static bool IsOnUiAt(System.Numerics.Vector2 point)
    {
        var list = results;
        list.Clear();
        World.Current?.Ui.RaycastAt(point, list);
        foreach (var hit in list)
            if (hit.Element is { IsDestroyed: false }) return true;
        return false;
    }

    /// <summary>True when at least one live element is under the pointer.</summary>
    public static bool IsOnUi()
    {
        foreach (var hit in RaycastMouse())
            if (hit.Element is { IsDestroyed: false }) return true;
        return false;
    }
}
