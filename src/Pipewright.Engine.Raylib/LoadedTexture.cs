using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib;

/// <summary>A texture on the GPU; unloaded on dispose.</summary>
public sealed class LoadedTexture : IDisposable
{
    internal LoadedTexture(Texture2D texture) => Texture = texture;
    public Texture2D Texture { get; private set; }
    public void Dispose()
    {
        if (Texture.Id != 0) RL.UnloadTexture(Texture);
        Texture = default;
    }
}
