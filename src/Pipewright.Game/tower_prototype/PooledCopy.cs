using Pipewright.Engine;
using Pipewright.Game.Utils;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// A copy of a skirmish template that goes back to <see cref="SkirmishPool"/> instead of being destroyed:
/// a shell or an effect. On its way in it is hidden and its parts that carry state
/// (<see cref="IPoolObject"/> components, such as shells) are told; on its way out they are told again
/// and its particle effects start afresh, as a new copy's would.
/// </summary>
public sealed class PooledCopy : Component, IPoolObject
{
    /// <summary>The template this is a copy of: its sub-pool.</summary>
    public SceneObject? Template { get; internal set; }

    /// <summary>Whether it is waiting in the pool.</summary>
    public bool InPool { get; private set; }

    IPoolObject[] _parts = [];
    ParticleEffect[] _effects = [];
    double _releaseAt = -1;
    Node? _follow;
    System.Numerics.Vector3 _followOffset;

    /// <summary>The object the copy moves with, if any.</summary>
    public Node? Following => _follow;

    /// <summary>Moves with <paramref name="target"/> from now on, keeping its offset from it, until it goes back.</summary>
    public void Follow(Node target)
    {
        _follow = target;
        _followOffset = Node.Position - target.Position;
    }

    protected override void OnFrame()
    {
        if (_follow == null) return;
        if (_follow.Object.IsDestroyed) { _follow = null; return; }
        Node.Position = _follow.Position + _followOffset;
    }

    protected override void OnCreate()
    {
        // Looked up once, so a reuse costs no look-up and no allocation.
        var parts = new List<IPoolObject>();
        foreach (var c in Object.GetComponentsInChildren<Component>(includeInactive: true))
            if (c is IPoolObject part && !ReferenceEquals(c, this)) parts.Add(part);
        _parts = parts.ToArray();
        _effects = Object.GetComponentsInChildren<ParticleEffect>(includeInactive: true).ToArray();
    }

    /// <summary>Goes back to the pool <paramref name="seconds"/> from now (at the end of that frame, as a delayed destroy would).</summary>
    public void ReleaseAfter(float seconds) => _releaseAt = World.Time.Now + Math.Max(0f, seconds);

    /// <summary>
    /// Goes back to the pool at the end of this frame: hiding it inside a contact or a frame step would
    /// change the lists that step is walking, as a destroy waits for the frame's end too.
    /// </summary>
    public void Release() => ReleaseAfter(0f);

    protected override void OnAfterFrame()
    {
        if (_releaseAt < 0 || World.Time.Now < _releaseAt || InPool) return;
        _releaseAt = -1;
        if (Template == null) { World.Destroy(Object); return; }
        PoolWithSO<SceneObject, PooledCopy>.SetInPool(Template, this);
    }

    void IPoolObject.OnEnterPool()
    {
        if (InPool) return;
        InPool = true;
        _follow = null;
        foreach (var part in _parts) part.OnEnterPool();
        Object.SetActive(false);
    }

    void IPoolObject.OnExitPool()
    {
        InPool = false;
        _releaseAt = -1;
        _follow = null;
        foreach (var part in _parts) part.OnExitPool();
    }

    /// <summary>Starts the copy's particle effects again, as a fresh copy plays them.</summary>
    internal void Replay()
    {
        foreach (var effect in _effects)
            if (effect.PlayOnCreate) effect.Play();
    }
}
