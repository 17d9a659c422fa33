using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib;

/// <summary>A font atlas on the GPU; unloaded on dispose.</summary>
public sealed class LoadedFont : IDisposable
{
    internal LoadedFont(Font font) => Font = font;
    public Font Font { get; private set; }
    public void Dispose()
    {
        if (Font.Texture.Id != 0) RL.UnloadFont(Font);
        Font = default;
    }
}
