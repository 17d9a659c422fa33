using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.Scenery;

/// <summary>
/// Bends a mesh along <see cref="Direction"/>, more the further a vertex lies from the centre:
/// writes "_Center", "_Direction" and "_Power" (the "bend" shader kind).
/// </summary>
public class RoundMesh : MeshBending
{
    public const string DirectionProperty = "_Direction";

    public Vector3 Direction;

    protected override void WriteShape(Material material) => material.SetVector(DirectionProperty, new Vector4(Direction, 0f));
}
