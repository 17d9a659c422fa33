using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// Keeps the camera at <see cref="Offset"/> from its target (in world axes, so steering does not swing the
/// view), looking at it. With a <see cref="Goal"/> it frames the fight as well: the view leans
/// <see cref="Lead"/> of the way from the target towards the nearest attacker and draws back as that
/// attacker is farther off (up to <see cref="MaxZoom"/> times the offset), so the nearest wave is on screen.
/// </summary>
public sealed class FollowCamera : Component
{
    public Node? Target;
    public Vector3 Offset = new(0, 16, -9);

    /// <summary>How quickly it catches up, per second; 0 snaps.</summary>
    public float Follow = 4f;

    /// <summary>The skirmish whose nearest attacker is kept in view; none follows the target alone.</summary>
    public SkirmishGoal? Goal;

    /// <summary>Share of the way from the target to the nearest attacker that the view centres on.</summary>
    public float Lead = 0.4f;

    /// <summary>Distance to the nearest attacker over which the view draws back by one offset.</summary>
    public float ZoomDistance = 40f;

    /// <summary>The farthest the view draws back, in offsets.</summary>
    public float MaxZoom = 1.5f;

    /// <summary>Farther attackers than this are not followed.</summary>
    public float Reach = 30f;

    protected override void OnFirstFrame() => Snap();

    (Vector3 Focus, Vector3 Offset) Aim()
    {
        var focus = Target!.Position;
        var offset = Offset;
        if (Goal != null && Goal.NearestUnit(focus) is { } nearest)
        {
            var towards = (nearest.Position - focus).WithY(0f);
            float distance = towards.Length();
            if (distance <= Reach)
            {
                focus += towards * Lead;
                offset *= Math.Clamp(1f + distance / ZoomDistance, 1f, MaxZoom);
            }
        }
        return (focus, offset);
    }

    void Snap()
    {
        if (Target == null || Target.Object.IsDestroyed) return;
        var (focus, offset) = Aim();
        Node.Position = focus + offset;
        Node.LookAt(focus);
    }

    protected override void OnFrame()
    {
        if (Target == null || Target.Object.IsDestroyed) return;
        if (Follow <= 0f) { Snap(); return; }
        var (focus, offset) = Aim();
        float t = 1f - MathF.Exp(-Follow * World.Time.Delta);
        Node.Position = Vector3.Lerp(Node.Position, focus + offset, t);
        Node.LookAlong(-Offset);
    }
}
