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
/// <remarks>
/// A search is worked out off the frame (<see cref="IHintAdvisor.AdviseAsync"/>): the board is read
/// here, the answer is taken in a later frame, on this thread, when it is ready, and the game draws
/// on meanwhile. A pick, the level's end or the scene's end calls a search that is still running off.
/// </remarks>
public sealed class LevelHint : InjectedMono
{
    /// <summary>Game time after the last pick or turn before the board counts as settled (the pick block, the flight, the scans).</summary>
    public const float SettleSeconds = 1.5f;

    /// <summary>How long the hand and the line stay up.</summary>
    public const float ShowSeconds = 4f;

    public const string PickText = "Click this piece, or press its number";
    public const string TurnText = "Click the board, or press Space, to turn the new piece";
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
    Task<HintAnswer>? _answering;
    CancellationTokenSource? _cancel;

    /// <summary>The search under way, or null: it ends with an answer taken in the first frame after.</summary>
    public Task<HintAnswer>? Answering => _answering;

    /// <summary>The answer shown last, or null before the first.</summary>
    public HintAnswer? Shown { get; private set; }

    /// <summary>The picks seen so far, in order.</summary>
    public IReadOnlyList<int> Picks => _picks;

    public override void OnSyncStart()
    {
        _signalBus.Sub<PipesCountUI.OnrefreshPipesCount>(OnCount);
        _signalBus.Sub<RotationUI.OnRotatePipe>(_ => _lastChange = World.Time.Now);
        _signalBus.Sub<FinishLevelHandler.FinishSignal>(_ => { _finished = true; CallOff(); Hide(); });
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
            // An answer for the board before this pick would point at the wrong piece.
            CallOff();
            Hide();
        }
        _counts[slot] = signal.CurrentCount;
    }

    protected override void OnFrame()
    {
        // H asks as the button does; not behind the pause panel, where the level's clock stands still.
        if (World.Input.GetKeyDown(Key.H) && World.Time.Scale > 0f)
        {
            World.Ui.Focus.Hide();
            Show();
        }
        if (_picks.Count == 0) BeginOnce();
        if (_answering is { IsCompleted: true } done) Take(done);
        if (_pending && Settled) Answer();
    }

    protected override void OnDestroy()
    {
        CallOff();
        base.OnDestroy();
    }

    void CallOff()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        _answering = null;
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
        if (_finished || _answering != null) return;
        _pending = true;
        if (Settled) Answer();
    }

    void Answer()
    {
        _pending = false;
        if (_advisor == null || !_begun)
        {
            Display(new HintAnswer(HintAction.Unknown));
            return;
        }
        _cancel = new CancellationTokenSource();
        _answering = _advisor.AdviseAsync(World, _picks, _cancel.Token);
        // A board on the recorded way is answered at once, in this frame.
        if (_answering.IsCompleted) Take(_answering);
    }

    // On the world's thread: the search's result, shown; its task touched no component.
    void Take(Task<HintAnswer> done)
    {
        CallOff();
        if (done.IsCompletedSuccessfully) Display(done.Result);
        else
        {
            if (done.Exception is { } e) World.Log.Error($"{this}: the hint's search failed: {e.InnerException ?? e}");
            Display(new HintAnswer(HintAction.Unknown));
        }
    }

    void Display(HintAnswer answer)
    {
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
