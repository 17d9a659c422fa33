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
