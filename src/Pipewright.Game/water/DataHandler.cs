using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Frame;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Water;

/// <summary>
/// The board's shared visuals: the next-place and current-piece markers, the win burst and trail,
/// and the level's cloud settings.
/// </summary>
public sealed class DataHandler : InjectedMono
{
    [SceneField] CloudsConfig? _cloudsConfig;
    [SceneField] SpriteRenderer? _enabledNext;
    [SceneField] SpriteRenderer? _spriteRenderer;
    [SceneField] ParticleEffect? _trails;
    [SceneField] ParticleEffect? _emissions;
    [SceneField] SceneObject? _psPos;
    [SceneField] SceneObject[] _trailsPoss = [];
    [SceneField] SceneObject? _lossMarker;

    /// <summary>Tint laid over the piece that lost the level.</summary>
    public static readonly Color LossTint = new(0.9f, 0.12f, 0.1f, 0.65f);

    public CloudsConfig? CloudsConfig { get => _cloudsConfig; set => _cloudsConfig = value; }

    /// <summary>The next-place marker: shown while the supply is open, beside the place named last.</summary>
    public SpriteRenderer? EnabledNext { get => _enabledNext; set => _enabledNext = value; }

    /// <summary>The current-piece marker, beside the piece last scanned onward.</summary>
    public SpriteRenderer? _SpriteRenderer { get => _spriteRenderer; set => _spriteRenderer = value; }

    public ParticleEffect? Trails => _trails;
    public ParticleEffect? Emissions => _emissions;

    /// <summary>The cross shown on the piece that lost the level.</summary>
    public SceneObject? LossMarker => _lossMarker;

    protected override void OnFirstFrame()
    {
        _trails?.Object.SetActive(false);
        _emissions?.Object.SetActive(false);
    }

    public override void OnSyncStart() => _signalBus.Sub<Board.PipesManager.OnPieceLost>(s => MarkLostPiece(s.PipeController));

    /// <summary>Tints the piece red and sets the cross over it, on the camera's side of the board.</summary>
    public void MarkLostPiece(Board.PipeController piece)
    {
        piece.SetTint(LossTint);
        if (_lossMarker == null) return;
        _lossMarker.Node.Position = piece.Node.Position + 0.7f * Board.BoardAxes.Left;
        _lossMarker.SetActive(true);
    }

    /// <summary>Plays the win burst at its spot.</summary>
    public void EnablePS()
    {
        if (_emissions == null) return;
        _emissions.Object.SetActive(true);
        if (_psPos != null) _emissions.Node.Position = _psPos.Node.Position;
        _emissions.Play();
    }

    /// <summary>Flies the win trail from waypoint 0 through waypoint 1 towards waypoint 2 at 15 units per second; the caller hosts it.</summary>
    public IEnumerator<Wait> StartAnimateTrails()
    {
        if (_trails == null || _trailsPoss.Length == 0 || _trailsPoss[0] == null) yield break;
        _trails.Object.SetActive(true);
        _trails.Node.Position = _trailsPoss[0].Node.Position;
        _trails.Play();
        yield return Wait.Seconds(0.1f);
        int last = Math.Min(3, _trailsPoss.Length);
        int k = 1;
        while (k < last && _trailsPoss[k] != null)
        {
            var target = _trailsPoss[k].Node.Position;
            var to = target - _trails.Node.Position;
            if (to.LengthSquared() > 1e-12f) _trails.Node.Position += Vector3.Normalize(to) * 15f * World.Time.Delta;
            if (Vector3.Distance(_trails.Node.Position, target) <= 1f) k++;
            yield return Wait.Seconds(0.01f);
        }
    }
}
