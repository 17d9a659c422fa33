using System.Numerics;

namespace Pipewright.Engine.Raylib;

/// <summary>Triangles with a normal per vertex, in a shape's local space.</summary>
public sealed class TriangleMesh
{
    public required Vector3[] Positions { get; init; }
    public required Vector3[] Normals { get; init; }
    public required int[] Indices { get; init; }
    public Color[]? Colors { get; init; }

    /// <summary>Texture coordinates (the quad's, for sprites): u across, v down the picture.</summary>
    public Vector2[]? TexCoords { get; init; }
}
