using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.Scenery;

/// <summary>
/// Gives the object's <see cref="MeshRenderer"/> a flat square of <see cref="Cells"/> × <see cref="Cells"/>
/// quads in its local XZ plane (one unit across, centred, facing +Y), so that a bend shader, which
/// moves vertices, has vertices to move. Built once, when the object is created.
/// </summary>
public sealed class SubdividedPlane : Component
{
    public int Cells = 32;

    protected override void OnCreate()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null) { World.Log.Warning($"{this}: no MeshRenderer on the object; nothing to subdivide."); return; }
        renderer.Shape = Primitive.Mesh;
        renderer.Mesh = Build(Math.Clamp(Cells, 1, 256));
    }

    /// <summary>The square of <paramref name="cells"/> × <paramref name="cells"/> quads.</summary>
    public static Mesh Build(int cells)
    {
        int side = cells + 1;
        var vertices = new Vector3[side * side];
        for (int i = 0; i < side; i++)
            for (int k = 0; k < side; k++)
                vertices[i * side + k] = new Vector3(i / (float)cells - 0.5f, 0f, k / (float)cells - 0.5f);
        var indices = new int[cells * cells * 6];
        int n = 0;
        for (int i = 0; i < cells; i++)
            for (int k = 0; k < cells; k++)
            {
                int a = i * side + k, b = a + 1, c = a + side, d = c + 1;
                // Wound so that the face's normal is +Y.
                indices[n++] = a; indices[n++] = b; indices[n++] = c;
                indices[n++] = c; indices[n++] = b; indices[n++] = d;
            }
        return new Mesh { Vertices = vertices, Indices = indices };
    }
}
