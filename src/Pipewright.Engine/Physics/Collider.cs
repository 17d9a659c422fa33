using System.Numerics;

namespace Pipewright.Engine;

/// <summary>Base of the colliders. Sizes are in the object's local space and scale with its node.</summary>
public abstract class Collider : BuiltInComponent
{
    /// <summary>A trigger reports OnTriggerBegin/End instead of contacts, and is still hit by rays.</summary>
    public bool IsTrigger;

    /// <summary>Centre in local space.</summary>
    public Vector3 Center;

    internal int PhysicsId = -1;

    /// <summary>Whether rays and overlaps consider this collider now.</summary>
    public bool IsQueryable => IsActiveAndEnabled;

    /// <summary>The world-space box that bounds the collider.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Ray test; false when missed or when the origin lies inside the collider.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>Whether a world point lies inside.</summary>
    public abstract bool Contains(Vector3 point);

    /// <summary>The nearest point of the collider to <paramref name="point"/> (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>The body on this object or an ancestor, if any.</summary>
    public Body? AttachedBody => Object.GetComponentInParent<Body>();

    protected internal override void OnCreate() => World.Physics.Add(this);
    protected internal override void OnDestroy() => World.Physics.Remove(this);
}
