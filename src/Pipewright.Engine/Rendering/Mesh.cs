using System.Numerics;

namespace Pipewright.Engine;

/// <summary>A small built mesh: triangles in local space.</summary>
public sealed class Mesh
{
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public int[] Indices = Array.Empty<int>();
    public Color[]? Colors;

    /// <summary>Move this on after changing the arrays in place, so a host that keeps a copy on the GPU uploads it again (replacing an array is noticed without it).</summary>
    public int Version;
}
