/*
 * Immutable min/max corner pair that physics compares as a cheap rejection before exact shape
 * tests.
 */
using System.Numerics;

namespace Pipewright.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds
{
    public readonly Vector3 Min;
    public readonly Vector3 Max;

    /// <summary>
    /// Stores the corners unchecked, so callers must pass min no greater than max on each axis.
    /// </summary>
    public Bounds(Vector3 min, Vector3 max) { Min = min; Max = max; }

    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    /// <summary>
    /// Inclusive on all three axes, so boxes sharing only a face overlap.
    /// </summary>
    public bool Overlaps(in Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public Bounds Union(in Bounds o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));

    public override string ToString() => $"Bounds({Min} .. {Max})";
}
