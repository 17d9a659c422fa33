using Pipewright.Engine;
using Pipewright.Game.Frame;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Board;

/// <summary>
/// Teaches turning: while the supply is closed because the piece that turns on a tap has no way on
/// (dry, facing a rock, or facing no free place), a short line asks the player to tap the board and
/// that piece pulses. Both go when the supply opens again or the level is over.
/// </summary>
public sealed class TurnHint : InjectedMono
{
    /// <summary>Pulses per second of the piece to turn.</summary>
    public const float PulseRate = 1.5f;

    /// <summary>Brightness at the top of a pulse ("_ColorBlicker"; 0.5 is the piece as authored).</summary>
    public const float PulsePeak = 0.8f;

    [SceneField] SceneObject? _view;
    PipeController? _piece;
    float _pulseStart;

    /// <summary>The piece pulsing now, or null while the hint is away.</summary>
    public PipeController? Piece => _piece;

    public bool IsShown => _view is { ActiveSelf: true };

    public override void OnSyncStart()
    {
        _view?.SetActive(false);
        _signalBus.Sub<PipesManager.OnSupplyDecided>(OnSupplyDecided);
        _signalBus.Sub<PipesManager.OnPieceLost>(_ => Hide());
        _signalBus.Sub<Level.FinishLevelHandler.FinishSignal>(_ => Hide());
        _signalBus.Sub<BoardUndo.OnUndo>(_ => Hide());
    }

    void OnSupplyDecided(PipesManager.OnSupplyDecided signal)
    {
        if (signal.IsOpen) { Hide(); return; }
        if (_piece != signal.PipeController)
        {
            StopPulse();
            _piece = signal.PipeController;
            _pulseStart = (float)World.Time.Now;
        }
        _view?.SetActive(true);
    }

    void Hide()
    {
        StopPulse();
        _view?.SetActive(false);
    }

    void StopPulse()
    {
        if (_piece is { Object.IsDestroyed: false }) _piece.SetBrightness(0.5f);
        _piece = null;
    }

    protected override void OnFrame()
    {
        if (_piece == null) return;
        if (_piece.Object.IsDestroyed) { _piece = null; return; }
        // Rests at the authored look and brightens once per period, so the piece reads as "this one".
        float phase = ((float)World.Time.Now - _pulseStart) * PulseRate * MathF.Tau;
        _piece.SetBrightness(0.5f + (PulsePeak - 0.5f) * 0.5f * (1f - MathF.Cos(phase)));
    }
}
