using System.Numerics;

namespace Pipewright.Engine;

/// <summary>
/// Shapes a <see cref="MeshRenderer"/> can draw. Each is centred on its object and one unit across.
/// <see cref="Plane"/> is a flat square in the XZ plane facing +Y, split into many small quads so that
/// shaders which move vertices (the bend kinds) can curve it.
/// </summary>
public enum Primitive { Box, Sphere, Cylinder, Capsule, Cone, Quad, Torus, Plane, Mesh }

/// <summary>Draws a primitive shape, or a built <see cref="Mesh"/>, with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    public Primitive Shape = Primitive.Box;

    /// <summary>Used when <see cref="Shape"/> is <see cref="Primitive.Mesh"/>.</summary>
    public Mesh? Mesh;

    /// <summary>Local offset, rotation and size of the shape relative to the object.</summary>
    public Vector3 Offset;
    public Vector3 Size = Vector3.One;
    public Vector3 Rotation;
}
