using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Board;

/// <summary>
/// The look of a supply place as a level starts: its pad and ring are hidden until the board hands out
/// the supply (<see cref="PipesPositionController.OnSyncSendArray"/>, 0.1 s in), then the pad shows with
/// its piece and the ring grows round it over <see cref="Grow"/> seconds, so no frame shows an empty ring.
/// Only renderers change: the place's collider, which picks read, is there from the start.
/// </summary>
public sealed class SupplyArrival : InjectedMono
{
    /// <summary>Seconds the ring takes to grow to its size.</summary>
    public float Grow = 0.15f;

    /// <summary>The ring that grows; the place's other renderers simply show.</summary>
    public Node? Ring;

    readonly List<Renderer> _renderers = new();
    Vector3 _ringScale = Vector3.One;
    double _since = -1, _created;

    /// <summary>Seconds after which the place shows even if no supply was handed out (a scene without a supply).</summary>
    public const float Fallback = 0.5f;

    /// <summary>Whether the place has been shown.</summary>
    public bool Shown => _since >= 0;

    public override void OnSyncStart()
    {
        _renderers.AddRange(Object.GetComponentsInChildren<Renderer>(includeInactive: true));
        foreach (var r in _renderers) r.Enabled = false;
        if (Ring != null) _ringScale = Ring.LocalScale;
        _created = World.Time.Now;
        _signalBus.Sub<PipesPositionController.OnSyncSendArray>(_ => Show());
    }

    void Show()
    {
        if (Shown) return;
        _since = World.Time.Now;
        foreach (var r in _renderers) if (!r.IsDestroyed) r.Enabled = true;
        if (Ring != null) Ring.LocalScale = Vector3.Zero;
    }

    protected override void OnFrame()
    {
        if (!Shown && World.Time.Now - _created >= Fallback) Show();
        if (!Shown || Ring == null) return;
        float t = Grow > 0f ? Math.Clamp((float)(World.Time.Now - _since) / Grow, 0f, 1f) : 1f;
        Ring.LocalScale = _ringScale * (1f - (1f - t) * (1f - t));
    }
}
