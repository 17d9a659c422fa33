using System.Numerics;

namespace Pipewright.Engine;

/// <summary>A sphere: <see cref="Collider.Center"/> and <see cref="Radius"/> in local space, scaled by the largest axis of the node's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    public Vector3 WorldCenter => Node.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Node.LossyScale);
            return MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    internal override Vector3 LocalExtent => new(Radius, 0, 0);

    internal override WorldShape ComputeShape() => WorldShape.Sphere(WorldCenter, WorldRadius);
}
