using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.GridPrototype;

/// <summary>
/// Draws where a runner has been: a line through every place it has jumped to, just in front of the
/// pieces. Put it after the runner's <see cref="StartToEnd"/>, so a contact that moves the runner is
/// recorded in the same step and corners are kept.
/// </summary>
public sealed class RunnerTrail : Component
{
    /// <summary>How far in front of the board plane the line runs.</summary>
    public float lift = 0.35f;

    LineRenderer? _line;

    protected override void OnFirstFrame()
    {
        _line = GetComponent<LineRenderer>();
        if (_line == null) World.Log.Warning($"{this}: no LineRenderer on the runner; its trail is not drawn.");
        else { _line.UseWorldSpace = true; _line.Points.Clear(); }
        Track();
    }

    protected override void OnContactBegin(Contact contact) => Track();
    protected override void OnContactStay(Contact contact) => Track();
    protected override void OnAfterFrame() => Track();

    /// <summary>The places recorded so far.</summary>
    public IReadOnlyList<Vector3> Points => _line?.Points ?? (IReadOnlyList<Vector3>)Array.Empty<Vector3>();

    void Track()
    {
        if (_line == null) return;
        var here = Node.Position - new Vector3(lift, 0, 0);
        var points = _line.Points;
        if (points.Count > 0 && points[^1] == here) return;
        points.Add(here);
    }
}
