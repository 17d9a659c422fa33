using System.Numerics;

namespace Pipewright.Engine;

/// <summary>
/// A collider's shape in world space: an oriented box (centre, three unit axes, half extents) or a
/// sphere (centre, radius). Physics keeps one per registered collider so queries read flat data instead
/// of walking nodes; the colliders' own tests build one on the spot, so both agree to the last bit.
/// </summary>
internal struct WorldShape
{
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public float Radius;
    public bool IsSphere;
    public Bounds Bounds;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape
        {
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = half,
        };
        var e = Vector3.Abs(s.AxisX) * half.X + Vector3.Abs(s.AxisY) * half.Y + Vector3.Abs(s.AxisZ) * half.Z;
        s.Bounds = new Bounds(center - e, center + e);
        return s;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape { Center = center, Radius = radius, IsSphere = true, Bounds = new Bounds(center - r, center + r) };
    }

    readonly Vector3 ToLocal(Vector3 worldOffset) => new(Vector3.Dot(worldOffset, AxisX), Vector3.Dot(worldOffset, AxisY), Vector3.Dot(worldOffset, AxisZ));

    /// <summary>Whether a point lies inside or on the surface.</summary>
    public readonly bool Contains(Vector3 point)
    {
        var m = point - Center;
        if (IsSphere) return m.LengthSquared() <= Radius * Radius;
        var l = ToLocal(m);
        return MathF.Abs(l.X) <= Half.X && MathF.Abs(l.Y) <= Half.Y && MathF.Abs(l.Z) <= Half.Z;
    }

    /// <summary>The nearest point of the shape to <paramref name="point"/>; the point itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        var m = point - Center;
        if (IsSphere)
        {
            float d2 = m.LengthSquared();
            return d2 <= Radius * Radius ? point : Center + m * (Radius / MathF.Sqrt(d2));
        }
        var l = Vector3.Clamp(ToLocal(m), -Half, Half);
        return Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;
    }

    /// <summary>
    /// Where a ray with unit <paramref name="direction"/> first enters the shape within
    /// <paramref name="maxDistance"/>. A ray whose origin lies inside or on the shape does not hit it.
    /// </summary>
    public readonly bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var m = origin - Center;
        if (IsSphere)
        {
            float c = Vector3.Dot(m, m) - Radius * Radius;
            if (c <= 0) return false;
            float b = Vector3.Dot(m, direction);
            if (b >= 0) return false; // outside and pointing away
            // The discriminant from the ray's closest approach, and the root that avoids cancellation,
            // keep grazing and distant rays precise.
            var f = m - direction * b;
            float disc = Radius * Radius - Vector3.Dot(f, f);
            if (disc < 0) return false;
            float t = c / (-b + MathF.Sqrt(disc));
            if (t > maxDistance) return false;
            distance = MathF.Max(t, 0f);
            normal = Vector3.Normalize(origin + direction * distance - Center);
            return true;
        }

        var o = ToLocal(m);
        if (MathF.Abs(o.X) <= Half.X && MathF.Abs(o.Y) <= Half.Y && MathF.Abs(o.Z) <= Half.Z) return false;
        var d = ToLocal(direction);
        float tmin = 0f, tmax = maxDistance;
        int axis = -1;
        float sign = 0f;
        if (!Slab(o.X, d.X, Half.X, 0, ref tmin, ref tmax, ref axis, ref sign)) return false;
        if (!Slab(o.Y, d.Y, Half.Y, 1, ref tmin, ref tmax, ref axis, ref sign)) return false;
        if (!Slab(o.Z, d.Z, Half.Z, 2, ref tmin, ref tmax, ref axis, ref sign)) return false;
        if (axis < 0) return false; // cannot happen from outside, kept as a guard against NaN input
        distance = tmin;
        normal = (axis == 0 ? AxisX : axis == 1 ? AxisY : AxisZ) * sign;
        return true;
    }

    static bool Slab(float o, float d, float h, int index, ref float tmin, ref float tmax, ref int axis, ref float sign)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= -h && o <= h;
        float inv = 1f / d;
        float t1 = (-h - o) * inv, t2 = (h - o) * inv;
        float s = -1f; // entering through the -h face
        if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
        if (t1 > tmin || axis < 0 && t1 >= tmin) { tmin = t1; axis = index; sign = s; }
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }

    /// <summary>Exact overlap (touching counts): sphere–sphere, box–sphere, and two oriented boxes by separating axes.</summary>
    public readonly bool Overlaps(in WorldShape other)
    {
        if (IsSphere && other.IsSphere)
        {
            float r = Radius + other.Radius;
            return Vector3.DistanceSquared(Center, other.Center) <= r * r;
        }
        if (IsSphere) return other.OverlapsSphere(Center, Radius);
        if (other.IsSphere) return OverlapsSphere(other.Center, other.Radius);
        return BoxesOverlap(this, other);
    }

    readonly bool OverlapsSphere(Vector3 center, float radius) => Vector3.DistanceSquared(ClosestPoint(center), center) <= radius * radius;

    /// <summary>
    /// Separating-axis test of two oriented boxes: the three face axes of each and the nine products of
    /// edge pairs. A small term added to the rotation's absolute values keeps near-parallel edge pairs
    /// (whose product axis degenerates) from reporting a false gap.
    /// </summary>
    static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        const float eps = 1e-6f;
        // Rotation of b in a's frame, and the centre offset in a's frame.
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        var tw = b.Center - a.Center;
        float t0 = Vector3.Dot(tw, a.AxisX), t1 = Vector3.Dot(tw, a.AxisY), t2 = Vector3.Dot(tw, a.AxisZ);
        float q00 = MathF.Abs(r00) + eps, q01 = MathF.Abs(r01) + eps, q02 = MathF.Abs(r02) + eps;
        float q10 = MathF.Abs(r10) + eps, q11 = MathF.Abs(r11) + eps, q12 = MathF.Abs(r12) + eps;
        float q20 = MathF.Abs(r20) + eps, q21 = MathF.Abs(r21) + eps, q22 = MathF.Abs(r22) + eps;
        float a0 = a.Half.X, a1 = a.Half.Y, a2 = a.Half.Z;
        float b0 = b.Half.X, b1 = b.Half.Y, b2 = b.Half.Z;

        // a's face axes
        if (MathF.Abs(t0) > a0 + b0 * q00 + b1 * q01 + b2 * q02) return false;
        if (MathF.Abs(t1) > a1 + b0 * q10 + b1 * q11 + b2 * q12) return false;
        if (MathF.Abs(t2) > a2 + b0 * q20 + b1 * q21 + b2 * q22) return false;
        // b's face axes
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > a0 * q00 + a1 * q10 + a2 * q20 + b0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > a0 * q01 + a1 * q11 + a2 * q21 + b1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > a0 * q02 + a1 * q12 + a2 * q22 + b2) return false;
        // edge products a_i × b_j
        if (MathF.Abs(t2 * r10 - t1 * r20) > a1 * q20 + a2 * q10 + b1 * q02 + b2 * q01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > a1 * q21 + a2 * q11 + b0 * q02 + b2 * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > a1 * q22 + a2 * q12 + b0 * q01 + b1 * q00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > a0 * q20 + a2 * q00 + b1 * q12 + b2 * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > a0 * q21 + a2 * q01 + b0 * q12 + b2 * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > a0 * q22 + a2 * q02 + b0 * q11 + b1 * q10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > a0 * q10 + a1 * q00 + b1 * q22 + b2 * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > a0 * q11 + a1 * q01 + b0 * q22 + b2 * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > a0 * q12 + a1 * q02 + b0 * q21 + b1 * q20) return false;
        return true;
    }
}
