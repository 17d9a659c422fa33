using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Board;

/// <summary>
/// Undo: the board goes back to exactly how it stood before the last pick or turn — pieces, turns,
/// supply counts, water, the marked place — including after a loss, whose pop-up goes. It keeps the
/// level's moves and, on Undo, drops the last and replays the rest from the level's start with the
/// game's own rules and pieces, at once (<see cref="PipesManager.Replay"/>): the game is deterministic
/// and the supply pieces keep the turns they spawned with, so the same moves give the same board. This
/// is what the best puzzle games do rather than keep snapshots: nothing can fall out of step with the
/// rules. Undo is unlimited and does nothing once the level is won. The win's stars still count every
/// pick and turn made, undone ones included. Keys: U and Ctrl+Z.
/// </summary>
public sealed class BoardUndo : InjectedMono
{
    /// <summary>
    /// The board is about to go back to an earlier move (<paramref name="MovesLeft"/> moves will stand):
    /// helpers that show something about the board as it is drop it; the replay then tells them anew.
    /// </summary>
    public readonly record struct OnUndo(int MovesLeft);

    /// <summary>The move list's entry for a turn of the newest piece; a pick is its supply place 0..2.</summary>
    public const int TurnMove = -1;

    [In] PipesManager _pipesManager = null!;
    [In] InstalationPlaceSystem _instalationPlaceSystem = null!;
    [SceneField] FinishLevelHandler? _finish;
    [SceneField] BoardWatcher? _watcher;

    readonly List<int> _moves = new();

    /// <summary>The level's moves so far, oldest first: a supply place 0..2 for a pick, <see cref="TurnMove"/> for a turn.</summary>
    public IReadOnlyList<int> Moves => _moves;

    /// <summary>Whether Undo would change the board now.</summary>
    public bool CanUndo => _moves.Count > 0 && !(_pipesManager.LevelOver && !_pipesManager.Lost);

    public override void OnSyncStart()
    {
        _signalBus.Sub<PipesManager.OnCreateNewPipe>(OnCreateNewPipe);
        _signalBus.Sub<BoardWatcher.OnPieceTurned>(_ => { if (!_pipesManager.Replaying) _moves.Add(TurnMove); });
    }

    protected override void OnFirstFrame() => _watcher ??= GetComponent<BoardWatcher>();

    void OnCreateNewPipe(PipesManager.OnCreateNewPipe signal)
    {
        // Standing pieces the path runs into are no move of the player's.
        if (_pipesManager.Replaying || signal.PipeController == null || _pipesManager.ThisOneIsObstacle(signal.PipeController)) return;
        if (_instalationPlaceSystem.LastPickedSlot >= 0) _moves.Add(_instalationPlaceSystem.LastPickedSlot);
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        bool control = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        // Not while the pause panel holds the level.
        if (World.Time.Scale > 0f && (input.GetKeyDown(Key.U) || (input.GetKeyDown(Key.Z) && control))) Undo();
    }

    /// <summary>Takes back the last pick or turn; false when there is none or the level is won.</summary>
    public bool Undo()
    {
        if (!CanUndo) return false;
        bool wasLost = _pipesManager.Lost;
        _moves.RemoveAt(_moves.Count - 1);
        _signalBus.Fire(new OnUndo(_moves.Count));
        if (wasLost) _finish?.WithdrawLoss();
        _pipesManager.Replay(_moves);
        _watcher?.Resync();
        return true;
    }
}
