using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;

namespace Pipewright.Game.Sound;

/// <summary>
/// Plays the level's sounds: pick, landing and quarter turn from <see cref="BoardWatcher"/>, water
/// looped while it runs, and the win or loss when the level ends. The water loop stops with the level.
/// </summary>
public sealed class BoardSounds : InjectedMono
{
    public override void OnSyncStart()
    {
        GameSounds.Install(World);
        _signalBus.Sub<BoardWatcher.OnPiecePicked>(_ => World.Audio.Play(GameSounds.Pick));
        _signalBus.Sub<BoardWatcher.OnPieceLanded>(_ => World.Audio.Play(GameSounds.Land));
        _signalBus.Sub<BoardWatcher.OnPieceTurned>(_ => World.Audio.Play(GameSounds.Turn));
        _signalBus.Sub<BoardWatcher.OnWaterRunning>(OnWaterRunning);
        _signalBus.Sub<FinishLevelHandler.FinishSignal>(s => World.Audio.Play(s.IsWin ? GameSounds.Win : GameSounds.Lose));
    }

    void OnWaterRunning(BoardWatcher.OnWaterRunning signal)
    {
        if (signal.IsRunning) World.Audio.Loop(GameSounds.Water);
        else World.Audio.Stop(GameSounds.Water);
    }

    protected override void OnDestroy() => World.Audio.Stop(GameSounds.Water);
}
