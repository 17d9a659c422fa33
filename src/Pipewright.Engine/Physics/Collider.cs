using System.Numerics;

namespace Pipewright.Engine;

/// <summary>
/// Base of the colliders. Sizes are in the object's local space and scale with its node. A collider
/// joins the world's physics when it is created and leaves when destroyed; while its object is inactive
/// or it is disabled it stays registered but is never hit and touches nothing.
/// </summary>
public abstract class Collider : BuiltInComponent
{
    /// <summary>A trigger reports OnTriggerBegin/End instead of contacts, and is still hit by rays.</summary>
    public bool IsTrigger;

    /// <summary>Centre in local space.</summary>
    public Vector3 Center;

    /// <summary>Slot in the physics registry, -1 while not registered.</summary>
    internal int PhysicsId = -1;

    /// <summary>Registration number, unique in the world; orders ties and pairs the same way every run.</summary>
    internal long PhysicsSerial;

    /// <summary>Whether rays and overlaps consider this collider now.</summary>
    public bool IsQueryable => IsActiveAndEnabled;

    /// <summary>The world-space box that bounds the collider.</summary>
    public Bounds WorldBounds => ComputeShape().Bounds;

    /// <summary>
    /// Ray test against this collider alone, with <paramref name="ray"/>'s unit direction. False when missed,
    /// beyond <paramref name="maxDistance"/>, or when the origin lies inside or on the collider.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        if (ray.Direction.LengthSquared() < 1e-12f) { distance = 0; normal = default; return false; }
        return ComputeShape().Raycast(ray.Origin, ray.Direction, maxDistance, out distance, out normal);
    }

    /// <summary>Whether a world point lies inside or on the surface.</summary>
    public bool Contains(Vector3 point) => ComputeShape().Contains(point);

    /// <summary>The nearest point of the collider to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => ComputeShape().ClosestPoint(point);

    /// <summary>Whether the two colliders' shapes overlap now (touching counts), whatever their enabled state.</summary>
    public bool Overlaps(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var a = ComputeShape();
        var b = other.ComputeShape();
        return a.Bounds.Overlaps(b.Bounds) && a.Overlaps(b);
    }

    /// <summary>The body on this object or an ancestor, if any.</summary>
    public Body? AttachedBody => Object.GetComponentInParent<Body>();

    /// <summary>The shape in world space from the node as it is now.</summary>
    internal abstract WorldShape ComputeShape();

    /// <summary>The local size parameters (box size, or sphere radius in X); physics compares them to see edits.</summary>
    internal abstract Vector3 LocalExtent { get; }

    protected internal override void OnCreate() => World.Physics.Add(this);
    protected internal override void OnDestroy() => World.Physics.Remove(this);
}
