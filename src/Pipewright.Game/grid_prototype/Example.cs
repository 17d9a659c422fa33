/*
 * Shows the level's state in a label driven by bus signals; OnWin and OnFail fire the same finish
 * signal that this label and FinishLevelHandler subscribe to.
 */
using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;

namespace Pipewright.Game.GridPrototype;

/// <summary>A label that follows the level flow: "Game Loop" once the level starts, then "Win" or "Lose".</summary>
public sealed class Example : InjectedMono
{
    [SceneField] UiText? _text = null;

    public override void OnSyncStart()
    {
        _signalBus.Sub<StartMenu.OnStartLevel>(OnStartLevel);
        _signalBus.Sub<FinishLevelHandler.FinishSignal>(OnFinishLevel);
    }

    public void OnStartLevel(StartMenu.OnStartLevel signal) => SetText("Game Loop");

    public void OnFinishLevel(FinishLevelHandler.FinishSignal signal) => SetText(signal.IsWin ? "Win" : "Lose");

    /// <summary>
    /// FinishLevelHandler waits 3 seconds before it credits these 20 points.
    /// </summary>
    public void OnWin() => _signalBus.Fire(new FinishLevelHandler.FinishSignal(true, 20, true));

    /// <summary>
    /// The 20 is not credited, since the loss branch only opens a pop-up.
    /// </summary>
    public void OnFail() => _signalBus.Fire(new FinishLevelHandler.FinishSignal(false, 20, false));

    void SetText(string text)
    {
        // Without a label, signals are ignored here.
        if (_text != null) _text.Text = text;
    }
}
