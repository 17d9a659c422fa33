using System.Numerics;

namespace Pipewright.Engine;

/// <summary>
/// The spatial part of a scene object: local position, rotation and scale under its parent's node.
/// World values are cached and recomputed lazily; a change marks the node and its descendants dirty.
/// Axes: +X right, +Y up, +Z forward.
/// </summary>
public sealed class Node
{
    readonly SceneObject _owner;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    bool _dirty = true;
    Vector3 _position;
    Quaternion _rotation = Quaternion.Identity;
    Vector3 _lossyScale = Vector3.One;

    internal Node(SceneObject owner) => _owner = owner;

    /// <summary>Grows every time the world transform of this node changes; caches compare it.</summary>
    public int Version { get; private set; }

    /// <summary>Colliders of this object registered with physics; while any are, physics hears of every move.</summary>
    internal int PhysicsProxies;

    public SceneObject Object => _owner;
    public Node? Parent => _owner.Parent?.Node;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 Position
    {
        get { Refresh(); return _position; }
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _rotation; }
        set => LocalRotation = Parent is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    /// <summary>World scale as the product of the chain's scales (shear from rotated parents is ignored).</summary>
    public Vector3 LossyScale { get { Refresh(); return _lossyScale; } }

    /// <summary>Euler angles in degrees (applied z, then x, then y), read back in [0, 360).</summary>
    public Vector3 EulerAngles { get => Rotations.ToEuler(Rotation); set => Rotation = Rotations.Euler(value); }
    public Vector3 LocalEulerAngles { get => Rotations.ToEuler(_localRotation); set => LocalRotation = Rotations.Euler(value); }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public Vector3 TransformPoint(Vector3 local) { Refresh(); return _position + Vector3.Transform(local * _lossyScale, _rotation); }
    public Vector3 InverseTransformPoint(Vector3 world) { Refresh(); return SafeDivide(Vector3.Transform(world - _position, Quaternion.Inverse(_rotation)), _lossyScale); }
    public Vector3 TransformDirection(Vector3 local) { Refresh(); return Vector3.Transform(local, _rotation); }
    public Vector3 InverseTransformDirection(Vector3 world) { Refresh(); return Vector3.Transform(world, Quaternion.Inverse(_rotation)); }

    /// <summary>Moves by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns by <paramref name="count"/> quarter turns (90° each, sign gives direction) about a local axis.</summary>
    public void QuarterTurn(Axis axis, int count = 1) => LocalRotation = _localRotation * Rotations.QuarterTurn(axis, count);

    /// <summary>Turns about a local axis by <paramref name="degrees"/>.</summary>
    public void Rotate(Vector3 localAxis, float degrees) => LocalRotation = _localRotation * Rotations.AngleAxis(degrees, localAxis);

    /// <summary>Points +Z at <paramref name="target"/>, with +Y as close to <paramref name="up"/> as possible.</summary>
    public void LookAt(Vector3 target, Vector3? up = null) => LookAlong(target - Position, up);

    /// <summary>Points +Z along <paramref name="direction"/>; a zero direction leaves the rotation alone.</summary>
    public void LookAlong(Vector3 direction, Vector3? up = null)
    {
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(direction, up ?? Vector3.UnitY);
    }

    static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);

    internal void MarkDirty()
    {
        if (_dirty) return; // every descendant of a dirty node is dirty already
        _dirty = true;
        Version++;
        if (PhysicsProxies > 0) _owner.World.Physics.NodeMoved(_owner);
        var children = _owner.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Node.MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        if (Parent is { } p)
        {
            p.Refresh();
            _rotation = Quaternion.Normalize(p._rotation * _localRotation);
            _lossyScale = p._lossyScale * _localScale;
            _position = p._position + Vector3.Transform(_localPosition * p._lossyScale, p._rotation);
        }
        else
        {
            _rotation = _localRotation;
            _lossyScale = _localScale;
            _position = _localPosition;
        }
        _dirty = false;
    }

    /// <summary>Forces a fresh world transform after a reparent.</summary>
    internal void ParentChanged() { _dirty = false; MarkDirty(); }
}
