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
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var c = WorldCenter;
            var r = new Vector3(WorldRadius);
            return new Bounds(c - r, c + r);
        }
    }

    public override bool Contains(Vector3 point) => Vector3.DistanceSquared(point, WorldCenter) <= WorldRadius * WorldRadius;

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = WorldCenter;
        var d = point - c;
        float r = WorldRadius;
        return d.LengthSquared() <= r * r ? point : c + Vector3.Normalize(d) * r;
    }

    public override bool Raycast(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var c = WorldCenter;
        float r = WorldRadius;
        var m = ray.Origin - c;
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0) return false; // origin inside
        float b = Vector3.Dot(m, ray.Direction);
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0 || t > maxDistance) return false;
        distance = t;
        normal = Vector3.Normalize(ray.GetPoint(t) - c);
        return true;
    }
}
