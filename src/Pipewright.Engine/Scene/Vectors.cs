using System.Numerics;

namespace Pipewright.Engine;

/// <summary>Vector helpers for movement.</summary>
public static class Vectors
{
    /// <summary>
    /// <paramref name="current"/> moved towards <paramref name="target"/> by at most <paramref name="maxDistance"/>;
    /// the target itself once it is that close, so a mover lands exactly and never overshoots. A negative
    /// distance moves away.
    /// </summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float length2 = d.LengthSquared();
        if (length2 == 0f || (maxDistance >= 0f && length2 <= maxDistance * maxDistance)) return target;
        return current + d / MathF.Sqrt(length2) * maxDistance;
    }

    /// <summary><paramref name="v"/> with its y replaced: a point taken at another height.</summary>
    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
}
