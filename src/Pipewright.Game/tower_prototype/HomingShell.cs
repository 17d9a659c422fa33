using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// The design the three homing shells share: each frame the shell turns to its target and moves towards
/// it by at most <see cref="Speed"/> × frame time, remembering where it was; once the target is gone it
/// flies on to that last known position. A shell created without a live target flies to the point it was
/// given (<see cref="Aim"/>), or stays where it was made, never to the world's origin.
/// </summary>
public abstract class HomingShell : Component, Pipewright.Game.Utils.IPoolObject
{
    public float Speed = 10f;
    public Node? target;
    public SceneObject? impactParticle;
    public Vector3 impactNormal = Vector3.UnitY;
    public Vector3 lastBulletPosition;

    /// <summary>Arrival tolerance in world units.</summary>
    protected const float Arrival = 0.00001f;

    /// <summary>Set once the shell has done its work, so it hurts and leaves an effect only once.</summary>
    protected bool Spent { get; set; }

    /// <summary>Sends the shell after <paramref name="t"/>, starting from its position now.</summary>
    public void Aim(Node? t)
    {
        target = t;
        lastBulletPosition = Skirmish.Exists(t) ? t!.Position : Node.Position;
    }

    void Pipewright.Game.Utils.IPoolObject.OnEnterPool() => target = null;

    // A reused shell starts as a new one: unspent, with no target until it is aimed.
    void Pipewright.Game.Utils.IPoolObject.OnExitPool()
    {
        Spent = false;
        target = null;
        lastBulletPosition = Node.Position;
    }

    protected override void OnCreate()
    {
        if (Skirmish.Exists(target)) lastBulletPosition = target!.Position;
        else if (lastBulletPosition == Vector3.Zero) lastBulletPosition = Node.Position;
    }

    protected override void OnFrame()
    {
        if (Spent) return;
        float step = Speed * World.Time.Delta;
        bool alive = Skirmish.Exists(target);
        if (alive)
        {
            var goal = target!.Position;
            Node.LookAt(goal);
            Node.Position = Vectors.MoveTowards(Node.Position, goal, step);
            lastBulletPosition = goal;
        }
        else
        {
            Node.Position = Vectors.MoveTowards(Node.Position, lastBulletPosition, step);
        }
        Arrive(alive);
    }

    /// <summary>The kind's arrival check, after the move.</summary>
    protected abstract void Arrive(bool targetAlive);

    protected static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= Arrival * Arrival;

    /// <summary>Whether a body that touched the shell is its target.</summary>
    protected bool IsTarget(Collider other) => !Spent && Skirmish.Exists(target) && other.Object.Node == target;
}
