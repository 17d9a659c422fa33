using Pipewright.Engine;

namespace Pipewright.Game.Board;

/// <summary>Reads and writes a renderer's property block by value, so a component's own block is never aliased.</summary>
internal static class PropertyBlocks
{
    public static void Read(Renderer renderer, PropertyBlock into)
    {
        into.Clear();
        Copy(renderer.PropertyBlock, into);
    }

    /// <summary>Copies <paramref name="from"/> into the renderer's own block, which is reused: a blinking marker writes every frame.</summary>
    public static void Write(Renderer renderer, PropertyBlock from)
    {
        var block = renderer.PropertyBlock;
        if (ReferenceEquals(block, from)) return;
        block.Clear();
        Copy(from, block);
    }

    static void Copy(PropertyBlock from, PropertyBlock to)
    {
        foreach (var (k, v) in from.Floats) to.Floats[k] = v;
        foreach (var (k, v) in from.Colors) to.Colors[k] = v;
        foreach (var (k, v) in from.Vectors) to.Vectors[k] = v;
    }
}
