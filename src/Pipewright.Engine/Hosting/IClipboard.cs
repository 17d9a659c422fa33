namespace Pipewright.Engine;

/// <summary>
/// The system clipboard's text, as a world service: the window host puts the real one in, and a world
/// without one (headless, tests) gets <see cref="MemoryClipboard"/> from <see cref="Clipboard.Of"/>.
/// Called on the world's thread only.
/// </summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; empty when it holds none.</summary>
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard that lives in the process: headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}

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
