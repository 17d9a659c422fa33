using System.Numerics;

namespace Pipewright.Engine;

/// <summary>An oriented box: <see cref="Collider.Center"/> and <see cref="Size"/> in local space, turned and scaled by the node.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override Vector3 LocalExtent => Size;

    internal override WorldShape ComputeShape() =>
        WorldShape.Box(Node.TransformPoint(Center), Node.Rotation, Vector3.Abs(Size * Node.LossyScale) * 0.5f);
}
