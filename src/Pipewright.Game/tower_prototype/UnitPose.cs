using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// Simple poses for a unit's or a melee tower's model, read from the animator booleans on its object:
/// "Death" tips it over and sinks it, "Victory" hops, "Attack" lunges (or swings, for a tower) once per
/// <see cref="Cycle"/>, and "RUN", or plain movement, bobs it. Only <see cref="Model"/>'s local placement
/// changes, so the unit's colliders and route are untouched.
/// </summary>
public sealed class UnitPose : Component
{
    public Node? Model;

    /// <summary>Seconds of one attack cycle, as the animator's repeating events have it.</summary>
    public float Cycle = 1f;

    /// <summary>Lunge forward while attacking (a unit) rather than swing about y (a tower's arm).</summary>
    public bool Lunge = true;

    Animator? _animator;
    Vector3 _rest;
    Vector3 _lastPosition;
    float _clock, _deathClock;

    protected override void OnFirstFrame()
    {
        _animator = GetComponent<Animator>();
        if (Model != null) _rest = Model.LocalPosition;
        _lastPosition = Node.Position;
    }

    bool Has(string name) => _animator != null && _animator.GetBool(name);

    protected override void OnFrame()
    {
        if (Model == null) return;
        float dt = World.Time.Delta;
        _clock += dt;
        bool moving = Vector3.DistanceSquared(Node.Position, _lastPosition) > 1e-8f;
        _lastPosition = Node.Position;
        var offset = Vector3.Zero;
        var turn = Quaternion.Identity;
        if (Has("Death"))
        {
            _deathClock += dt;
            float fall = Math.Min(1f, _deathClock / 0.6f);
            turn = Rotations.AngleAxis(85f * fall, Vector3.UnitX);
            offset = new Vector3(0, -0.35f * Math.Max(0f, _deathClock - 2f), 0);
        }
        else if (Has("Attack"))
        {
            float phase = _clock / MathF.Max(0.05f, Cycle) % 1f;
            float swing = MathF.Sin(phase * MathF.Tau);
            if (Lunge) offset = new Vector3(0, 0, 0.25f * MathF.Max(0f, swing));
            else turn = Rotations.AngleAxis(70f * swing, Vector3.UnitY);
        }
        else if (Has("Victory"))
        {
            offset = new Vector3(0, 0.4f * MathF.Abs(MathF.Sin(_clock * 5f)), 0);
        }
        else if (Has("RUN") || moving)
        {
            offset = new Vector3(0, 0.08f * MathF.Abs(MathF.Sin(_clock * 9f)), 0);
            turn = Rotations.AngleAxis(6f, Vector3.UnitX);
        }
        Model.LocalPosition = _rest + offset;
        Model.LocalRotation = turn;
    }
}
