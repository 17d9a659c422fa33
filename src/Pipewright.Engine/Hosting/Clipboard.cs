namespace Pipewright.Engine;

/// <summary>Finds a world's clipboard.</summary>
public static class Clipboard
{
    /// <summary>The world's clipboard, made in memory the first time a world without a window asks.</summary>
    public static IClipboard Of(World world)
    {
        if (world.GetService<IClipboard>() is { } clipboard) return clipboard;
        var memory = new MemoryClipboard();
        world.SetService<IClipboard>(memory);
        return memory;
    }
}
