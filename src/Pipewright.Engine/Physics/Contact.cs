using System.Numerics;

namespace Pipewright.Engine;

/// <summary>Two colliders touching; <see cref="Other"/> is the one that is not the receiver's.</summary>
public readonly record struct Contact(Collider This, Collider Other, Vector3 Point)
{
    public SceneObject OtherObject => Other.Object;
}
