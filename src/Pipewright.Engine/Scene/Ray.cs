/*
 * Holds a start point and a direction normalised on construction, so the distance passed to
 * GetPoint is a true length.
 */
using System.Numerics;

namespace Pipewright.Engine;

/// <summary>A ray: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        // A zero vector is kept as is, because normalising it would divide by zero and give NaN
        // components.
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : direction;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
