using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Level;
using Pipewright.Game.Rules;
using Pipewright.Game.Map;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Editor;

/// <summary>
/// The level editor (scene <c>level_editor</c>): the player paints an <see cref="EditorBoard"/> with
/// the mouse or the keyboard, sets the supply, and then Checks it with the solver, Plays it as any
/// level, Keeps it in the data folder, or copies and pastes it as a code.
/// <para>
/// Mouse: a press on a cell paints it with the brush (a pipe or the tap painted on its own kind turns
/// it); dragging paints places, rocks or erases across cells. Keys: arrows move the cursor, Space or
/// Enter paints there, R turns, Backspace or Delete erases, 1 to 7 choose the brush (place, rock,
/// straight, elbow, tap, drain, erase), Z undoes, Y redoes, C copies the code, V pastes one, Escape
/// goes back to the level map. Tab hands the arrows, Space and Enter to the menu focus over the
/// buttons (Check, Play, the supply...); Escape or a press on the board takes them back.
/// </para>
/// Check runs on a worker thread, as a search can take longer than a frame: a spinner turns until
/// its answer is handed back to the frame, and an answer for a board edited since is dropped.
/// </summary>
public sealed class LevelEditor : Component
{
    public const string SceneName = "level_editor";

    /// <summary>The scene a board tried from the editor plays as; it keeps no stars.</summary>
    public const string TryScene = "editor_try";

    static readonly EditorBrush[] BrushKeys =
        [EditorBrush.Place, EditorBrush.Rock, EditorBrush.Straight, EditorBrush.Elbow, EditorBrush.Tap, EditorBrush.Drain, EditorBrush.Erase];

    static readonly Color BrushColor = new(0.25f, 0.34f, 0.46f);
    static readonly Color ChosenBrushColor = new(0.96f, 0.76f, 0.2f);

    [SceneField] SceneObject? _board;
    [SceneField] SceneObject? _cursor;
    [SceneField] UiText? _status;
    [SceneField] UiText? _detail;
    [SceneField] SceneObject? _spinner;
    [SceneField] UiButton[] _brushes = [];
    [SceneField] UiText[] _supplyLabels = [];
    [SceneField] UiButton? _undo;
    [SceneField] UiButton? _redo;
    [SceneField] float _pitch = 104;

    readonly EditorCellView?[,] _cells = new EditorCellView?[EditorBoard.Rows, EditorBoard.Columns];
    EditorSession _session = null!;
    int _drawnVersion = -1;
    Task<CheckResult>? _check;
    int _checkVersion;
    (int Row, int Column)? _dragCell;

    public EditorSession Session => _session;
    public EditorBoard Board => _session.Board;

    /// <summary>Whether a Check is running on the worker.</summary>
    public bool IsChecking => _check != null;

    public string StatusText => _status?.Text ?? _session.Status;

    /// <summary>Blocks until a running Check has its answer (taken at the next frame); false when it is still running after <paramref name="timeout"/>.</summary>
    public bool WaitForCheck(TimeSpan timeout) => _check == null || _check.Wait(timeout);

    protected override void OnCreate()
    {
        _session = EditorSession.Of(World);
        // The arrows, Space and Enter move and paint on the board until Tab hands them to the buttons.
        GiveBoardTheKeys(true);
        if (_board != null)
            for (int r = 0; r < EditorBoard.Rows; r++)
                for (int c = 0; c < EditorBoard.Columns; c++)
                    _cells[r, c] = new EditorCellView(World, _board, r, c, _pitch);
        _spinner?.SetActive(false);
        SetStatus(_session.Status.Length > 0 ? _session.Status : "Paint a level, then Check it.", _session.LastCheck?.BestText ?? "");
        Redraw();
    }

    protected override void OnFrame()
    {
        // The arrows, Space and Enter are the board's cursor keys until Tab hands them to the menu focus;
        // set every frame, as a scene load gives the focus its keys back.
        World.Ui.Focus.Suspended = _boardHasKeys;
        TakeCheck();
        Keys();
        Pointer();
        if (_drawnVersion != Board.Version) Redraw();
        if (_spinner != null && _check != null)
            _spinner.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -(float)(World.Time.Now * 6 % (2 * Math.PI)));
    }

    /// <summary>Whether the keys drive the board's cursor (true) or the menu focus over the buttons (Tab switches).</summary>
    public bool BoardHasKeys => _boardHasKeys;

    bool _boardHasKeys = true;

    void GiveBoardTheKeys(bool board)
    {
        _boardHasKeys = board;
        World.Ui.Focus.Suspended = board;
    }

    void Keys()
    {
        var input = World.Input;
        if (!_boardHasKeys)
        {
            // The buttons have the keys: Escape gives them back to the board.
            if (input.GetKeyDown(Key.Escape)) GiveBoardTheKeys(true);
            return;
        }
        if (input.GetKeyDown(Key.Tab))
        {
            GiveBoardTheKeys(false);
            if (_brushes.Length > 0) World.Ui.Focus.Set(_brushes[0]);
            return;
        }
        var (row, column) = _session.Cursor;
        if (input.GetKeyDown(Key.Up)) MoveCursor(-1, 0);
        if (input.GetKeyDown(Key.Down)) MoveCursor(1, 0);
        if (input.GetKeyDown(Key.Left)) MoveCursor(0, -1);
        if (input.GetKeyDown(Key.Right)) MoveCursor(0, 1);
        for (int i = 0; i < BrushKeys.Length; i++)
            if (input.GetKeyDown(Key.Digit1 + i)) ChooseBrush(BrushKeys[i]);
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter)) Board.Paint(row, column, _session.Brush);
        if (input.GetKeyDown(Key.R)) Board.Turn(row, column);
        if (input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.Delete)) Board.Paint(row, column, EditorBrush.Erase);
        if (input.GetKeyDown(Key.Z)) Undo();
        if (input.GetKeyDown(Key.Y)) Redo();
        if (input.GetKeyDown(Key.C)) CopyCode();
        if (input.GetKeyDown(Key.V)) PasteCode();
        if (input.GetKeyDown(Key.Escape)) Back();
    }

    void MoveCursor(int dr, int dc)
    {
        var (r, c) = _session.Cursor;
        _session.Cursor = (Math.Clamp(r + dr, 0, EditorBoard.Rows - 1), Math.Clamp(c + dc, 0, EditorBoard.Columns - 1));
        ShowCursor();
    }

    void Pointer()
    {
        var input = World.Input;
        if (!input.PointerHeld && !input.PointerWentDown) { _dragCell = null; return; }
        var cell = CellAt(input.PointerPosition);
        if (input.PointerWentDown)
        {
            _dragCell = cell;
            if (cell is not { } at) return;
            GiveBoardTheKeys(true);
            _session.Cursor = at;
            ShowCursor();
            Board.Paint(at.Row, at.Column, _session.Brush);
            return;
        }
        // A drag lays places or rocks, or erases, along its way; pipes and the tap are placed one tap at a time.
        if (_dragCell == null || cell is not { } next || next == _dragCell) return;
        _dragCell = next;
        if (_session.Brush is not (EditorBrush.Place or EditorBrush.Rock or EditorBrush.Erase)) return;
        _session.Cursor = next;
        ShowCursor();
        Board.Paint(next.Row, next.Column, _session.Brush);
    }

    /// <summary>The board cell under a screen point, or null.</summary>
    public (int Row, int Column)? CellAt(Vector2 screen)
    {
        var rect = _board?.GetComponent<UiRect>();
        if (rect == null) return null;
        var r = rect.ScreenRect;
        if (!r.Contains(screen) || r.Width <= 0 || r.Height <= 0) return null;
        int column = (int)((screen.X - r.X) / r.Width * EditorBoard.Columns);
        int row = (int)((r.Y + r.Height - screen.Y) / r.Height * EditorBoard.Rows);
        if (!EditorBoard.Inside(row, column)) return null;
        return (row, column);
    }

    /// <summary>The screen centre of a board cell (scripts and tests tap it).</summary>
    public Vector2 CellCenter(int row, int column) =>
        _cells[row, column]?.Object.GetComponent<UiRect>()?.ScreenCenter ?? Vector2.Zero;

    void Redraw()
    {
        _drawnVersion = Board.Version;
        for (int r = 0; r < EditorBoard.Rows; r++)
            for (int c = 0; c < EditorBoard.Columns; c++)
                _cells[r, c]?.Show(Board[r, c]);
        for (int i = 0; i < _supplyLabels.Length && i < 3; i++)
        {
            var slot = Board.Supply[i];
            _supplyLabels[i].Text = $"{(slot.Kind == PieceKind.Straight ? "Straight" : "Elbow")} × {slot.Count}";
        }
        if (_undo != null) _undo.Interactable = Board.CanUndo;
        if (_redo != null) _redo.Interactable = Board.CanRedo;
        for (int i = 0; i < _brushes.Length && i < BrushKeys.Length; i++)
        {
            var color = BrushKeys[i] == _session.Brush ? ChosenBrushColor : BrushColor;
            _brushes[i].Color = color;
            if (_brushes[i].Object.GetComponent<UiImage>() is { } image) image.Color = color;
        }
        ShowCursor();
    }

    void ShowCursor()
    {
        if (_cursor?.GetComponent<UiRect>() is not { } rect) return;
        var (r, c) = _session.Cursor;
        rect.Position = new Vector2((c - (EditorBoard.Columns - 1) / 2f) * _pitch, ((EditorBoard.Rows - 1) / 2f - r) * _pitch);
    }

    void SetStatus(string line, string detail = "")
    {
        _session.Status = line;
        if (_status != null) _status.Text = line;
        if (_detail != null) _detail.Text = detail;
    }

    // ---------------------------------------------------------------- brushes and supply (buttons)

    public void ChooseBrush(EditorBrush brush)
    {
        _session.Brush = brush;
        _drawnVersion = -1;
    }

    public void BrushPlace() => ChooseBrush(EditorBrush.Place);
    public void BrushRock() => ChooseBrush(EditorBrush.Rock);
    public void BrushStraight() => ChooseBrush(EditorBrush.Straight);
    public void BrushElbow() => ChooseBrush(EditorBrush.Elbow);
    public void BrushTap() => ChooseBrush(EditorBrush.Tap);
    public void BrushDrain() => ChooseBrush(EditorBrush.Drain);
    public void BrushErase() => ChooseBrush(EditorBrush.Erase);

    void ToggleKind(int slot) =>
        Board.SetSupplyKind(slot, Board.Supply[slot].Kind == PieceKind.Straight ? PieceKind.Elbow : PieceKind.Straight);

    public void ToggleKind1() => ToggleKind(0);
    public void ToggleKind2() => ToggleKind(1);
    public void ToggleKind3() => ToggleKind(2);
    public void More1() => Board.ChangeCount(0, 1);
    public void More2() => Board.ChangeCount(1, 1);
    public void More3() => Board.ChangeCount(2, 1);
    public void Less1() => Board.ChangeCount(0, -1);
    public void Less2() => Board.ChangeCount(1, -1);
    public void Less3() => Board.ChangeCount(2, -1);

    public void Undo()
    {
        if (!Board.Undo()) SetStatus("Nothing to undo.");
    }

    public void Redo()
    {
        if (!Board.Redo()) SetStatus("Nothing to redo.");
    }

    /// <summary>Empties the board; Undo brings it back.</summary>
    public void ClearBoard()
    {
        Board.Clear();
        SetStatus("A clean board: paint a tap, places and a drain.");
    }

    // ---------------------------------------------------------------- check, play, keep, share

    /// <summary>Starts Check on the board as it stands now; false when the board is not yet a level.</summary>
    public bool Check()
    {
        if (Board.ToMap(out var problem) is not { } map) { SetStatus(problem); return false; }
        if (_check != null) return true;
        _checkVersion = Board.Version;
        _check = Task.Run(() => EditorCheck.Run(map));
        _spinner?.SetActive(true);
        SetStatus("Checking...");
        return true;
    }

    // The worker's answer, taken on the frame: nothing of the scene is touched off it.
    void TakeCheck()
    {
        if (_check is not { IsCompleted: true } done) return;
        _check = null;
        _spinner?.SetActive(false);
        if (done.IsFaulted)
        {
            World.Log.Error($"The level check failed: {done.Exception?.InnerException}");
            SetStatus("The check failed; see the log.");
            return;
        }
        if (_checkVersion != Board.Version) { SetStatus("The board changed while it was checked: Check again."); return; }
        var result = done.Result;
        _session.LastCheck = result;
        _session.CheckedVersion = _checkVersion;
        if (result.Winnable) _session.NeedsCheck = false;
        SetStatus(result.Line, result.Best == null ? "" : "Best way: " + result.BestText);
    }

    /// <summary>Plays the board as a level; false with a line when it is not a level yet, or is an unchecked one from a code.</summary>
    public bool Play()
    {
        if (Board.ToMap(out var problem) is not { } map) { SetStatus(problem); return false; }
        if (_session.NeedsCheck)
        {
            bool passed = _session.LastCheck is { Winnable: true } && _session.CheckedVersion == Board.Version;
            if (!passed)
            {
                SetStatus(_check != null ? "Checking the level from the code first..." : "A level from a code plays once Check has proved it can be won.");
                return false;
            }
        }
        var scene = _session.IsKept ? KeptLevels.SceneName(_session.KeptName!) : TryScene;
        _session.Status = "Back from playing: the board is as you left it.";
        new PlayedMapLevel(scene, map, SceneName).Load(World);
        return true;
    }

    /// <summary>Keeps the board in the data folder, as the level it was loaded from or a new one.</summary>
    public bool Keep()
    {
        if (Board.ToMap(out var problem) is not { } map) { SetStatus(problem); return false; }
        if (string.IsNullOrEmpty(map.Title))
        {
            Board.SetTitle("My level");
            map = Board.ToMap(out _)!;
        }
        var name = KeptLevels.Keep(World.DataDirectory, _session.KeptName, map, out problem);
        if (name == null) { SetStatus(problem); return false; }
        _session.KeptName = name;
        _session.KeptVersion = Board.Version;
        SetStatus($"Kept as {name}: it is on the level map under \"Your levels\".");
        return true;
    }

    /// <summary>Puts the board's code on the clipboard.</summary>
    public bool CopyCode()
    {
        if (Board.ToMap(out var problem) is not { } map) { SetStatus(problem); return false; }
        var code = LevelCode.Encode(map);
        Clipboard.Of(World).SetText(code);
        SetStatus($"Code copied ({code.Length} characters): paste it anywhere to share the level.", code);
        return true;
    }

    /// <summary>Reads a code from the clipboard onto the board and checks it; a refused code changes nothing.</summary>
    public bool PasteCode()
    {
        var map = LevelCode.Decode(Clipboard.Of(World).GetText(), out var problem);
        if (map == null || !Board.Load(map)) { SetStatus(problem.Length > 0 ? problem : "That code's level does not fit the editor."); return false; }
        _session.KeptName = null;
        _session.NeedsCheck = true;
        _session.LastCheck = null;
        Check();
        return true;
    }

    /// <summary>Back to the level map.</summary>
    public void Back() => World.LoadScene(LevelMapLink.SceneName);

    protected override void OnDestroy()
    {
        // A check still running is let finish on its own; nothing waits for its answer.
        _check = null;
        World.Ui.Focus.Suspended = false;
    }
}
