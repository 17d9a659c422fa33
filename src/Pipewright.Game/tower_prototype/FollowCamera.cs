using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>Keeps the camera at <see cref="Offset"/> from its target (in world axes, so steering does not swing the view), looking at it.</summary>
public sealed class FollowCamera : Component
{
    public Node? Target;
    public Vector3 Offset = new(0, 16, -9);

    /// <summary>How quickly it catches up, per second; 0 snaps.</summary>
    public float Follow = 4f;

    protected override void OnFirstFrame() => Snap();

    void Snap()
    {
        if (Target == null || Target.Object.IsDestroyed) return;
        Node.Position = Target.Position + Offset;
        Node.LookAt(Target.Position);
    }

    protected override void OnFrame()
    {
        if (Target == null || Target.Object.IsDestroyed) return;
        if (Follow <= 0f) { Snap(); return; }
        float t = 1f - MathF.Exp(-Follow * World.Time.Delta);
        Node.Position = Vector3.Lerp(Node.Position, Target.Position + Offset, t);
        Node.LookAlong(-Offset);
    }
}
