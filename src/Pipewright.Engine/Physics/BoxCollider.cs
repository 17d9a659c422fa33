using System.Numerics;

namespace Pipewright.Engine;

/// <summary>An oriented box: <see cref="Collider.Center"/> and <see cref="Size"/> in local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    Vector3 HalfExtents => Vector3.Abs(Size * Node.LossyScale) * 0.5f;
    Vector3 WorldCenter => Node.TransformPoint(Center);

    public override Bounds WorldBounds
    {
        get
        {
            var h = HalfExtents;
            var r = Node.Rotation;
            var ax = Vector3.Abs(Vector3.Transform(new Vector3(h.X, 0, 0), r));
            var ay = Vector3.Abs(Vector3.Transform(new Vector3(0, h.Y, 0), r));
            var az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, h.Z), r));
            var e = ax + ay + az;
            var c = WorldCenter;
            return new Bounds(c - e, c + e);
        }
    }

    public override bool Contains(Vector3 point)
    {
        var local = Vector3.Transform(point - WorldCenter, Quaternion.Inverse(Node.Rotation));
        var h = HalfExtents;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var inv = Quaternion.Inverse(Node.Rotation);
        var c = WorldCenter;
        var local = Vector3.Transform(point - c, inv);
        var h = HalfExtents;
        local = Vector3.Clamp(local, -h, h);
        return c + Vector3.Transform(local, Node.Rotation);
    }

    public override bool Raycast(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var rot = Node.Rotation;
        var inv = Quaternion.Inverse(rot);
        var c = WorldCenter;
        var o = Vector3.Transform(ray.Origin - c, inv);
        var d = Vector3.Transform(ray.Direction, inv);
        var h = HalfExtents;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false; // origin inside

        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (tmin < 0 || tmin > maxDistance || axis < 0) return false;
        distance = tmin;
        var n = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = Vector3.Transform(n, rot);
        return true;
    }
}
