using System.Numerics;

namespace Pipewright.Engine;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject Object => Collider.Object;
}

/// <summary>Two colliders touching; <see cref="Other"/> is the one that is not the receiver's.</summary>
public readonly record struct Contact(Collider This, Collider Other, Vector3 Point)
{
    public SceneObject OtherObject => Other.Object;
}
