using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.GridPrototype;

/// <summary>
/// How a runner looks: its <see cref="Model"/> glides to each place the runner jumps to, at
/// <see cref="Speed"/> cells a second, instead of jumping there, and its <see cref="Arrow"/> points the
/// way it is heading. Only the children move; the runner's own place (its collider and its rules) still
/// jumps. Put it after the runner's <see cref="StartToEnd"/>.
/// </summary>
public sealed class RunnerLook : Component
{
    public Node? Model;
    public Node? Arrow;

    /// <summary>Cells a second while gliding.</summary>
    public float Speed = 7f;

    StartToEnd? _runner;
    Vector3 _last;
    Vector3 _lag;

    /// <summary>How far the model still trails the runner's place.</summary>
    public Vector3 Lag => _lag;

    protected override void OnFirstFrame()
    {
        _runner = GetComponent<StartToEnd>();
        _last = Node.Position;
        Place();
    }

    protected override void OnFrame()
    {
        var now = Node.Position;
        // The model stays where it was drawn and makes up the jump over the next frames.
        _lag += _last - now;
        _last = now;
        float step = Speed * World.Time.Delta;
        float length = _lag.Length();
        _lag = length <= step ? Vector3.Zero : _lag * ((length - step) / length);
        Place();
    }

    void Place()
    {
        if (Model != null) Model.Position = Node.Position + _lag;
        if (Arrow == null) return;
        Arrow.Position = Node.Position + _lag;
        // The arrow's local +y is turned in the board plane to the heading; hidden once the runner is done.
        float angle = (_runner?.side) switch { "up" => 0f, "left" => 90f, "down" => 180f, "right" => 270f, _ => 0f };
        Arrow.Rotation = Rotations.Euler(0f, 90f, angle);
        bool moving = _runner != null && !_runner.LeftBoard;
        if (Arrow.Object.ActiveSelf != moving) Arrow.Object.SetActive(moving);
    }
}
