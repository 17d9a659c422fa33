using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Scenery;
using Pipewright.Game.Water;

namespace Pipewright.Game.Level;

/// <summary>
/// Ends a level on <see cref="FinishSignal"/>: on a win the level is counted and the coins credited at
/// once, in one write of the preferences, the scenery and board effects play and, 3 s later, the win
/// pop-up shows; on a loss the lose pop-up shows after 1 s. Every signal starts its own sequence, so a
/// second signal shows a second pop-up (and a second win credits its coins again).
/// </summary>
/// <remarks>
/// The win is written when it happens, not when Next is pressed: a player who quits on the pop-up, or
/// leaves by Levels, Restart or the pause panel, keeps the level reached, the count and the coins.
/// </remarks>
public class FinishLevelHandler : InjectedMono
{
    /// <summary>The level ended; a win or a loss, with the points to credit.</summary>
    public readonly record struct FinishSignal(bool IsWin, int AmountOfPoints, bool ShowPoints);

    public const float WinPopUpDelay = 3f;
    public const float LosePopUpDelay = 1f;

    [In] protected DataHandler _dataHandler = null!;
    [In] protected MoneySystem _money = null!;
    [SceneField] protected FinishView? _success;
    [SceneField] protected FinishView? _fail;

    public override void OnSyncStart() => _signalBus.Sub<FinishSignal>(OnFinishLevel);

    public void OnFinishLevel(FinishSignal obj)
    {
        if (obj.IsWin)
        {
            RecordWin(obj.AmountOfPoints);
            _signalBus.Fire(new GrassScaling.OnFinishChangeScale());
            // A level without a board (the frame alone) has no effects hub.
            if (_dataHandler != null)
            {
                _dataHandler.EnablePS();
                StartSequence(_dataHandler.StartAnimateTrails());
            }
            StartSequence(EnableWipPopUp(obj));
        }
        else
        {
            StartSequence(EnableLosePopUp(obj));
        }
    }

    // The level reached, the finished count and the coins: one write, so a kill keeps all of the win or none.
    void RecordWin(int points)
    {
        using var batch = World.Preferences.BeginBatch();
        _sceneProgression?.FinishLevel();
        if (points <= 0 || PlayedMapLevel.Running(World) != null) return;
        // Through Add, which stops at the top of the range: a plain sum would wrap negative and zero the balance.
        if (_money != null) _money.Add(points);
        else World.Log.Warning($"{this}: no MoneySystem in the system object; {points} coins were not credited.");
    }

    public IEnumerator<Wait> EnableWipPopUp(FinishSignal obj)
    {
        yield return Wait.Seconds(WinPopUpDelay);
        // A level the player made earns stars but no coins: a one-piece level would be a coin tap.
        Show(_success, nameof(_success), obj.ShowPoints && PlayedMapLevel.Running(World) == null, obj.AmountOfPoints);
    }

    public IEnumerator<Wait> EnableLosePopUp(FinishSignal obj)
    {
        yield return Wait.Seconds(LosePopUpDelay);
        Show(_fail, nameof(_fail), false, obj.AmountOfPoints);
    }

    void Show(FinishView? view, string field, bool showEarn, int amount)
    {
        if (view == null) { World.Log.Warning($"{this}: {field} is not set; no pop-up to show."); return; }
        view.Show(showEarn, amount);
    }

    /// <summary>
    /// The loss is undone: the lose pop-up goes, or never comes if its delay is still running. A win
    /// is never withdrawn; this is only for a level whose end was a loss.
    /// </summary>
    public void WithdrawLoss()
    {
        StopAllSequences();
        _fail?.Hide();
    }

    /// <summary>Next on the win pop-up.</summary>
    public void OnPressNext() => _sceneProgression.LoadNextScene(true);

    /// <summary>"Levels" on the win pop-up: the win is already counted; the level map opens instead of the next level.</summary>
    public void OnPressLevels()
    {
        _sceneProgression.FinishLevel();
        World.LoadScene(SceneProgression.LevelMapScene);
    }

    /// <summary>Replay on a pop-up.</summary>
    public void OnPressReplay() => _sceneProgression.ReloadScene();
}
