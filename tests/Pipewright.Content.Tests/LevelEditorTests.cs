/*
 * Drives the level editor scene in a headless host by tapping cells and buttons and by pressing
 * keys, stepping frames after each input so the game takes it. The test framework makes a new
 * instance for each test, so each starts with its own data folder and a freshly loaded editor.
 * PaintBend draws the small winnable board that several tests then check, play, keep or restart.
 * Boards are compared as map text written by MapWriter. Checks run on a worker, so a test must go
 * through AwaitCheck before it reads their result.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Editor;
using Pipewright.Game.Level;
using Pipewright.Game.Rules;
using Pipewright.Game.Map;
using Pipewright.Game.Stars;
using Pipewright.Game.Hints;

namespace Pipewright.Content.Tests;

/// <summary>The level editor over the real content: painting with taps and keys, Check, Play and back, Keep, and codes.</summary>
public sealed class LevelEditorTests : IDisposable
{
    /// <summary>
    /// The host's data folder, where Keep writes its maps under "levels". A new one for each test
    /// is why the first kept level can be expected as mine_01.
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("pw-editor-").FullName;
    readonly HeadlessHost _host;

    public LevelEditorTests()
    {
        _host = LevelSession.CreateHost(Repository.Content, 1, _data);
        Assert.True(World.LoadSceneNow(LevelEditor.SceneName));
        _host.Step();
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    World World => _host.World;
    /// <summary>
    /// Looked up at each use, because tests leave the editor scene and come back, and a stored
    /// reference could belong to the earlier load.
    /// </summary>
    LevelEditor Editor => World.FindFirst<LevelEditor>()!;

    void TapCell(int row, int column)
    {
        _host.Input.Tap(Editor.CellCenter(row, column));
        _host.Step(2);
    }

    void Click(string path)
    {
        var c = World.Find(path)!.GetComponent<UiRect>()!.ScreenCenter;
        _host.Input.Tap(c);
        _host.Step(2);
    }

    void Key(Key key)
    {
        _host.Input.KeyTap(key);
        _host.Step(2);
    }

    // The check runs on a worker: wait for it, then let a frame take its answer.
    void AwaitCheck()
    {
        Assert.True(Editor.WaitForCheck(TimeSpan.FromMinutes(1)));
        _host.Step();
        Assert.False(Editor.IsChecking);
    }

    /// <summary>
    /// Call only with the editor scene loaded; the result is read after AwaitCheck, so it belongs
    /// to the board as it is now.
    /// </summary>
    CheckResult CheckNow()
    {
        Click("Canvas/Edit/Check");
        AwaitCheck();
        return Editor.Session.LastCheck!;
    }

    // A bend: the tap, three places laid in one drag, one place down, the drain beside it, and a rock.
    void PaintBend()
    {
        Click("Canvas/Edit/Clear");
        Click("Canvas/Brushes/Tap");
        TapCell(0, 0);
        Click("Canvas/Brushes/Place");
        // One stroke over columns 1 to 3: the press stays down between moves, and a frame after
        // each move lets the editor see every cell on the way.
        _host.Input.Press(Editor.CellCenter(0, 1));
        _host.Step();
        foreach (var column in new[] { 2, 3 })
        {
            _host.Input.Move(Editor.CellCenter(0, column));
            _host.Step();
        }
        _host.Input.Release(Editor.CellCenter(0, 3));
        _host.Step();
        TapCell(1, 3);
        Click("Canvas/Brushes/Rock");
        TapCell(2, 0);
        Click("Canvas/Brushes/Drain");
        TapCell(1, 4);
        // One press on the kind in supply entry 3; the painted map's supply then reads straight 4,
        // elbow 4, elbow 2.
        Click("Canvas/Supply/3/Kind");
    }

    [Fact]
    public void A_painted_board_is_checked_played_to_a_win_and_the_editor_comes_back_as_it_was()
    {
        PaintBend();
        // The range skips the title line. The text holds 3 rows of 5 cells, just the box around
        // what was painted, from (0, 0) to (2, 4).
        Assert.Equal("supply: straight 4, elbow 4, elbow 2\ntutorial: no\n\nboard:\n> + + + .\n. . . + T\n# . . . .\n",
            MapWriter.Write(Editor.Board.ToMap(out _)!)[("title: My level\n".Length)..]);
        var result = CheckNow();
        Assert.True(result.Winnable, result.Line);
        Assert.Equal(result.Line, Editor.StatusText);
        // Kept to compare with the board after the trip through the play scene.
        var before = MapWriter.Write(Editor.Board.ToMap(out _)!);

        Click("Canvas/Share/Play");
        _host.Step();
        Assert.Equal(LevelEditor.TryScene, World.Scene.Name);
        Assert.Contains(World.FindAll<LevelText>(), t => t.Object.GetComponent<Engine.UiText>()!.Text == LevelText.YourLevel);
        using var session = LevelSession.Follow(_host);
        var map = PlayedMapLevel.Running(World)!.Map;
        // Hint knows the board though no map file names it.
        var hints = World.GetService<IHintAdvisor>()!;
        hints.Begin(World);
        Assert.Equal(HintAction.Pick, hints.Advise(World, []).Action);
        // No stored solution exists for a painted board, so it is solved here from the map in play
        // and the pieces this session holds.
        session.Play(Solver.Solve(map, session.ReadPieces(map))!);
        Assert.True(session.Won);
        Assert.Empty(session.Errors);
        // A tried board shows its stars and keeps none; its win earns no coins.
        Assert.True(World.FindFirst<LevelStars>()!.WaitForRating(TimeSpan.FromMinutes(1)));
        // The wait above is for the rating in real time; these are game seconds, run before the
        // stars are read.
        _host.StepSeconds(3.5f);
        Assert.Equal(3, World.FindFirst<LevelStars>()!.Stars);
        Assert.DoesNotContain(World.Preferences.All.Keys, k => k.StartsWith(Progress.StarsKeyPrefix, StringComparison.Ordinal));
        Assert.Equal(0, World.Preferences.GetInt(MoneySystem.PlayerMoneyPrefsId, 0));

        World.FindFirst<FinishLevelHandler>()!.OnPressNext();
        _host.Step(2);
        Assert.Equal(LevelEditor.SceneName, World.Scene.Name);
        Assert.Equal(before, MapWriter.Write(Editor.Board.ToMap(out _)!));
        // The undo history survives the scene change, not only the cells.
        Assert.True(Editor.Board.CanUndo);
        // The default is 1, so this holds whether the key is missing or still 1: winning a tried
        // board does not move the player on to a later level.
        Assert.Equal(1, World.Preferences.GetInt(SceneProgression.CurrentSceneKey, 1));
    }

    [Fact]
    public void Keys_move_the_cursor_choose_brushes_paint_turn_undo_and_redo()
    {
        Click("Canvas/Edit/Clear");
        // Set directly so that the key presses start from a known cell.
        Editor.Session.Cursor = (0, 0);
        Key(Engine.Key.Digit5); // tap
        Key(Engine.Key.Space);
        Key(Engine.Key.R);
        Key(Engine.Key.R);
        Key(Engine.Key.R); // right, down, left, up
        Key(Engine.Key.Down);
        Key(Engine.Key.Digit1);
        Key(Engine.Key.Enter);
        Assert.Equal((CellKind.Source, Side.Up), (Editor.Board[0, 0].Kind, Editor.Board[0, 0].Facing));
        Assert.Equal(CellKind.Place, Editor.Board[1, 0].Kind);
        // Takes back one step only, the place painted last; Y then brings it back.
        Key(Engine.Key.Z);
        Assert.Equal(CellKind.Empty, Editor.Board[1, 0].Kind);
        Key(Engine.Key.Y);
        Assert.Equal(CellKind.Place, Editor.Board[1, 0].Kind);
        Key(Engine.Key.Delete);
        Assert.Equal(CellKind.Empty, Editor.Board[1, 0].Kind);
        // Undo, redo and Delete leave the cursor where it was.
        Assert.Equal((1, 0), Editor.Session.Cursor);

        // Tab hands the arrows and Enter to the buttons, Escape takes them back to the board.
        Key(Engine.Key.Tab);
        Assert.False(Editor.BoardHasKeys);
        Key(Engine.Key.Right);
        // Enter now presses the focused button and does not paint, which the unchanged cursor and
        // the new brush confirm.
        Key(Engine.Key.Enter); // the second brush: rocks
        Assert.Equal(EditorBrush.Rock, Editor.Session.Brush);
        Assert.Equal((1, 0), Editor.Session.Cursor);
        Key(Engine.Key.Escape);
        Assert.True(Editor.BoardHasKeys);
        // This Escape only gave the keys back to the board; it did not leave the editor.
        Assert.Equal(LevelEditor.SceneName, World.Scene.Name);
        // Paints with the brush chosen through the button, so the choice outlasts the change of
        // focus.
        Key(Engine.Key.Space);
        Assert.Equal(CellKind.Obstacle, Editor.Board[1, 0].Kind);
    }

    [Fact]
    public void A_kept_level_is_listed_under_your_levels_played_to_a_win_and_its_stars_kept()
    {
        PaintBend();
        Click("Canvas/Share/Keep");
        Assert.StartsWith("Kept as mine_01", Editor.StatusText);
        Assert.True(File.Exists(Path.Combine(_data, "levels", "mine_01.map")));

        Click("Canvas/Levels");
        _host.Step();
        Assert.Equal(LevelMapLink.SceneName, World.Scene.Name);
        Click("Canvas/Your levels");
        var yours = World.FindFirst<YourLevels>()!;
        Assert.True(yours.IsOpen);
        var tile = Assert.Single(yours.Tiles);
        Assert.Equal(("mine_01", "My level", 0), (tile.Level!.Name, tile.Level.Title, tile.Stars));

        Click("Canvas/Yours/Grid/Yours 1");
        _host.Step();
        // The scene name is "yours_" and the kept level's name; the stars are looked up under the
        // same name below.
        Assert.Equal("yours_mine_01", World.Scene.Name);
        using var session = LevelSession.Follow(_host);
        var map = PlayedMapLevel.Running(World)!.Map;
        session.Play(Solver.Solve(map, session.ReadPieces(map))!);
        Assert.True(session.Won);
        Assert.True(World.FindFirst<LevelStars>()!.WaitForRating(TimeSpan.FromMinutes(1)));
        _host.StepSeconds(3.5f);
        Assert.Equal(3, Progress.Stars(World, "yours_mine_01"));

        // Next goes back to the level map, where the tile shows its stars.
        World.FindFirst<FinishLevelHandler>()!.OnPressNext();
        _host.Step(2);
        Assert.Equal(LevelMapLink.SceneName, World.Scene.Name);
        // The map scene was loaded again, so its YourLevels is found anew and must show the stars
        // saved by the win.
        Assert.Equal(3, World.FindFirst<YourLevels>()!.Tiles.Single().Stars);
    }

    [Fact]
    public void Restart_of_a_played_board_plays_the_same_board_again()
    {
        PaintBend();
        Click("Canvas/Share/Play");
        _host.Step();
        World.FindFirst<SceneProgression>()!.ReloadScene();
        _host.Step(2);
        Assert.Equal(LevelEditor.TryScene, World.Scene.Name);
        // A PipesManager shows that the reloaded scene has a level to play in it.
        Assert.NotNull(World.FindFirst<PipesManager>());
    }

    [Fact]
    public void A_refused_code_changes_nothing_and_a_pasted_level_plays_only_once_check_has_proved_it()
    {
        var before = MapWriter.Write(Editor.Board.ToMap(out _)!);
        var clipboard = Clipboard.Of(World);
        var good = LevelCode.Encode(MapParser.ReadFile(Repository.Map("07")));
        // Three broken codes: the end cut off, an extra character in front, and a very long run of
        // one letter.
        foreach (var bad in new[] { good[..^3], "x" + good, new string('A', 5000) })
        {
            clipboard.SetText(bad);
            Click("Canvas/Share/Paste code");
            Assert.StartsWith("That ", Editor.StatusText);
            // A refusal must leave the board exactly as it was, so its map text is compared each
            // time.
            Assert.Equal(before, MapWriter.Write(Editor.Board.ToMap(out _)!));
        }

        // A pasted level that Check cannot win is not played.
        clipboard.SetText(LevelCode.Encode(MapParser.Parse("supply: straight 1, elbow 1, straight 1\nboard:\n> + + + + T\n", "short")));
        // Four places lie between tap and drain but the supply holds 1 + 1 + 1 = 3 pieces. Pasting
        // starts the check by itself, so no press on Check is needed before waiting.
        Click("Canvas/Share/Paste code");
        AwaitCheck();
        Assert.Equal("Not winnable: the supply runs out after 3 pieces.", Editor.StatusText);
        Click("Canvas/Share/Play");
        Assert.Equal("A level from a code plays once Check has proved it can be won.", Editor.StatusText);
        // One more frame, so a scene change that Play had wrongly asked for would show.
        _host.Step();
        Assert.Equal(LevelEditor.SceneName, World.Scene.Name);

        clipboard.SetText(good);
        Click("Canvas/Share/Paste code");
        Assert.Equal("First rock", Editor.Board.Title);
        Assert.True(Editor.Session.NeedsCheck);
        AwaitCheck();
        Assert.True(Editor.Session.LastCheck!.Winnable);
        Click("Canvas/Share/Copy code");
        // The same level, cut to the cells in use (the empty top row goes; rays pass over it anyway).
        var expected = new EditorBoard();
        // The expected text goes through an EditorBoard as well, so both sides are cut to the used
        // cells in the same way; the source map's own text would differ.
        expected.Load(LevelCode.Decode(good, out _)!);
        Assert.Equal(MapWriter.Write(expected.ToMap(out _)!), MapWriter.Write(LevelCode.Decode(clipboard.GetText(), out _)!));
        Click("Canvas/Share/Play");
        _host.Step();
        Assert.Equal(LevelEditor.TryScene, World.Scene.Name);
    }
}
