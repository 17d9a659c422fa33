using System.Numerics;

namespace Pipewright.Engine;

/// <summary>An infinite plane through <see cref="Point"/> with unit <see cref="Normal"/>.</summary>
public readonly struct InfinitePlane
{
    public readonly Vector3 Normal;
    public readonly Vector3 Point;

    public InfinitePlane(Vector3 normal, Vector3 point) { Normal = Vector3.Normalize(normal); Point = point; }

    /// <summary>Where the ray meets the plane. False when it is parallel or the plane lies behind the origin.</summary>
    public bool Raycast(Ray ray, out float distance)
    {
        float denom = Vector3.Dot(Normal, ray.Direction);
        distance = 0f;
        if (MathF.Abs(denom) < 1e-8f) return false;
        distance = Vector3.Dot(Point - ray.Origin, Normal) / denom;
        return distance >= 0f;
    }
}
