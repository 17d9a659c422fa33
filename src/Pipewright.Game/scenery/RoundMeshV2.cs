using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.Scenery;

/// <summary>
/// Bends a mesh downwards beyond a flat disc of radius <see cref="Offset"/> round the centre:
/// writes "_Center", "_Power" and "_Offset" (the "bend2" shader kind).
/// </summary>
public class RoundMeshV2 : MeshBending
{
    public const string OffsetProperty = "_Offset";

    public float Offset;

    protected override void WriteShape(Material material) => material.SetFloat(OffsetProperty, Offset);
}
