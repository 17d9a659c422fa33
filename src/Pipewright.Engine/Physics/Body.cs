using System.Numerics;

namespace Pipewright.Engine;

/// <summary>
/// A rigid body: it moves its object by its velocity each physics step (with gravity unless switched
/// off) and makes its colliders raise contact events. There is no collision response.
/// <para>
/// Gravity is on by default, as in every rigid-body engine, so a dropped object falls as a reader expects.
/// With no collision response nothing holds a body up, though: anything that drives on the ground or
/// flies straight (a vehicle moved with <see cref="MovePosition"/>, a shell pushed by
/// <see cref="AddImpulse"/>) switches <see cref="UseGravity"/> off.
/// </para>
/// <para>
/// <see cref="MovePosition"/> and <see cref="MoveRotation"/> are applied at the start of the next physics
/// step, before velocity; called from <see cref="Component.OnFixedStep"/> they land in that same step.
/// </para>
/// </summary>
public sealed class Body : BuiltInComponent
{
    public Vector3 Velocity;
    public float Mass = 1f;
    public bool UseGravity = true;

    /// <summary>A kinematic body is moved only by <see cref="MovePosition"/> and <see cref="MoveRotation"/>.</summary>
    public bool IsKinematic;

    internal Vector3? PendingPosition;
    internal Quaternion? PendingRotation;

    // The colliders this body carries, kept by physics and gathered again only once the world's hierarchy
    // has changed, so a step does not walk every body's children.
    internal readonly List<Collider> OwnColliders = new();
    internal int OwnCollidersVersion = -1;

    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    /// <summary>Moves the body to <paramref name="position"/> at the next physics step.</summary>
    public void MovePosition(Vector3 position) => PendingPosition = position;

    /// <summary>Turns the body to <paramref name="rotation"/> at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation) => PendingRotation = rotation;

    /// <summary>Changes velocity at once by impulse / mass (ignored by kinematic bodies and those without mass).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (IsKinematic || Mass <= 0) return;
        Velocity += impulse / Mass;
    }

    protected internal override void OnCreate() => World.Physics.Add(this);
    protected internal override void OnDestroy() => World.Physics.Remove(this);

    internal void Integrate(float dt)
    {
        if (PendingPosition is { } p) { Node.Position = p; PendingPosition = null; }
        if (PendingRotation is { } r) { Node.Rotation = r; PendingRotation = null; }
        if (IsKinematic) return;
        if (UseGravity) Velocity += Gravity * dt;
        if (Velocity != Vector3.Zero) Node.Position += Velocity * dt;
    }
}
