using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Water;

namespace Pipewright.Game.Scenery;

/// <summary>
/// A cloud that drifts along world +Z at the level's <see cref="CloudsConfig.Speed"/> and starts over
/// from where it stood before its first frame once it comes within 1 unit of its end point
/// (<see cref="CloudsConfig.MovingDirection"/> × <see cref="CloudsConfig.DisableDistance"/> from the start).
/// <para>
/// The direction only places the end point; the drift itself is always along +Z. So that a cloud can
/// never drift away for good, it also starts over once it has passed the end point along its drift:
/// when the direction is not +Z (the cloud then never comes near the end point) or when one frame's
/// step jumps over the last unit. An end point that is not ahead of the cloud at all is a
/// configuration fault: one warning, and the cloud stays at its start.
/// </para>
/// </summary>
public class CloudMoving : InjectedMono
{
    /// <summary>How near the end point a cloud starts over.</summary>
    public const float EndReach = 1f;

    [In] protected DataHandler _dataHandler = null!;
    [SceneField] Vector3 _startPos;
    [SceneField] Vector3 _finalPos;

    bool _warned;

    public Vector3 StartPos => _startPos;
    public Vector3 FinalPos => _finalPos;

    CloudsConfig? Config => _dataHandler != null ? _dataHandler.CloudsConfig : null;

    protected override void OnFirstFrame()
    {
        _startPos = Node.Position;
        if (Config is not { } config) { Warn("no clouds configuration (DataHandler._cloudsConfig); the cloud stays where it is"); return; }
        _finalPos = _startPos + config.MovingDirection * config.DisableDistance;
        if (config.Speed != 0f && Vector3.Dot(_finalPos - _startPos, Drift(config)) <= 0f)
            Warn($"its end point {_finalPos} is not ahead of it along its drift (+Z at speed {config.Speed}); the cloud stays at its start");
    }

    protected override void OnFrame()
    {
        if (Config is not { } config) return;
        var position = Node.Position + Drift(config) * World.Time.Delta;
        bool passed = config.Speed != 0f && Vector3.Dot(position - _finalPos, Drift(config)) >= 0f;
        Node.Position = Vector3.Distance(position, _finalPos) <= EndReach || passed ? _startPos : position;
    }

    static Vector3 Drift(CloudsConfig config) => Vector3.UnitZ * config.Speed;

    void Warn(string what)
    {
        if (_warned) return;
        _warned = true;
        World.Log.Warning($"{this}: {what}.");
    }
}
