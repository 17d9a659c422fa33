#pragma warning disable CS0649 // scene fields are set by scene documents
using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;

namespace Pipewright.Game.Hints;

/// <summary>
/// The level screen's Hint button. It keeps the order of the player's picks (from the supply counts)
/// and, when pressed, asks the world's <see cref="IHintAdvisor"/> for the next action of a best win
/// from the board as it stands: the hand then points at the supply piece to pick, or at the newest
/// piece when it wants turning first; when no win is reachable any more it says so and offers
/// Restart. A press while pieces fly or turn is answered once the board has settled. Asking never
/// changes the board.
/// </summary>
public sealed class LevelHint : InjectedMono
{
    /// <summary>Game time after the last pick or turn before the board counts as settled (the pick block, the flight, the scans).</summary>
    public const float SettleSeconds = 1.5f;

    /// <summary>How long the hand and the line stay up.</summary>
    public const float ShowSeconds = 4f;

    public const string PickText = "Tap this piece";
    public const string TurnText = "Tap the board to turn the new piece";
    public const string NoWinText = "No way to the drain from here: restart";
    public const string UnknownText = "No hint for this board";

    [In] PipesManager _pipesManager = null!;
    [In] InstalationPlaceSystem _instalationPlaceSystem = null!;
    [SceneField] WorldAnchor? _hand;
    [SceneField] SceneObject? _view;
    [SceneField] UiText? _text;
    [SceneField] SceneObject? _restart;

    readonly List<int> _picks = new();
    readonly int?[] _counts = new int?[3];
    IHintAdvisor? _advisor;
    bool _begun, _pending, _finished;
    double _lastChange;
    SequenceHandle? _hide;

    /// <summary>The answer shown last, or null before the first.</summary>
    public HintAnswer? Shown { get; private set; }

    /// <summary>The picks seen so far, in order.</summary>
    public IReadOnlyList<int> Picks => _picks;

    public override void OnSyncStart()
    {
        _signalBus.Sub<PipesCountUI.OnrefreshPipesCount>(OnCount);
        _signalBus.Sub<RotationUI.OnRotatePipe>(_ => _lastChange = World.Time.Now);
        _signalBus.Sub<FinishLevelHandler.FinishSignal>(_ => { _finished = true; Hide(); });
        Hide();
    }

    // A world without an advisor (the game's own tests, a build without level data) answers every
    // press with "no hint", which is what the player needs to know; it is not a fault to log.
    protected override void OnFirstFrame() => _advisor = World.GetService<IHintAdvisor>();

    void OnCount(PipesCountUI.OnrefreshPipesCount signal)
    {
        int slot = signal.Index - 1;
        if (slot is < 0 or > 2) return;
        if (_counts[slot] is { } before && signal.CurrentCount < before)
        {
            // A pick in the very frame the supply became ready comes before this frame's OnFrame.
            BeginOnce();
            _picks.Add(slot);
            _lastChange = World.Time.Now;
            Hide();
        }
        _counts[slot] = signal.CurrentCount;
    }

    protected override void OnFrame()
    {
        if (_picks.Count == 0) BeginOnce();
        if (_pending && Settled) Answer();
    }

    // The advisor measures the supply and the standing pieces once they stand, before the first pick.
    void BeginOnce()
    {
        if (_begun || _advisor == null || _pipesManager.StartingPipes.Count != 3 || _instalationPlaceSystem.CurrentPlaceController == null) return;
        _begun = true;
        _advisor.Begin(World);
    }

    bool Settled => World.Time.Now - _lastChange >= SettleSeconds;

    /// <summary>The Hint button: answers now, or once the board has settled.</summary>
    public void Show()
    {
        if (_finished) return;
        _pending = true;
        if (Settled) Answer();
    }

    void Answer()
    {
        _pending = false;
        var answer = _advisor != null && _begun ? _advisor.Advise(World, _picks) : new HintAnswer(HintAction.Unknown);
        Shown = answer;
        Node? target = answer.Action switch
        {
            HintAction.Pick when answer.Slot is >= 0 and < 3 => _pipesManager.StartingPipes.Count > answer.Slot ? _pipesManager.StartingPipes[answer.Slot]?.Node : null,
            HintAction.Turn => _instalationPlaceSystem.CurrentPipeController?.Node,
            _ => null,
        };
        if (_text != null)
            _text.Text = answer.Action switch
            {
                HintAction.Pick => PickText,
                HintAction.Turn => TurnText,
                HintAction.NoWin => NoWinText,
                _ => UnknownText,
            };
        _view?.SetActive(true);
        _restart?.SetActive(answer.Action == HintAction.NoWin);
        if (_hand != null)
        {
            _hand.Target = target;
            _hand.Object.SetActive(target != null);
        }
        _hide?.Stop();
        // A dead end stays until the player restarts; a move hint goes away by itself.
        if (answer.Action != HintAction.NoWin) _hide = StartSequence(HideLater());
    }

    IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        Hide();
    }

    void Hide()
    {
        _hide?.Stop();
        _hide = null;
        _view?.SetActive(false);
        _hand?.Object.SetActive(false);
    }
}
