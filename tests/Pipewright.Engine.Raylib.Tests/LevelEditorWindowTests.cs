/*
 * Plays a recorded input script against the level editor in a real window, and checks both the
 * drawn cells and the outcome. The script is found on disk and parsed into a player that feeds the
 * world as the host steps it. Frames 1 to 90 cover painting and the check, whose board is then
 * read back from one captured picture. Later frames carry on the same count until the win view
 * shows, so the script's timing depends on exactly one update per counted frame.
 */
using Pipewright.Engine.Raylib;
using Pipewright.Game.Editor;
using Pipewright.Game.Level;
using Pipewright.Game.Stars;

namespace Pipewright.Engine.Raylib.Tests;

/// <summary>The level editor in the window, played by the README's script: paint, Check, Play, win.</summary>
[Collection(WindowCollection.Name)]
public sealed class LevelEditorWindowTests
{
    readonly WindowFixture _window;

    public LevelEditorWindowTests(WindowFixture window) => _window = window;

    static string Script
    {
        get
        {
            // Climbs from the test's output folder towards the drive root and takes the first
            // match; Parent is null at the root, which ends the loop and leads to the throw.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var script = Path.Combine(dir.FullName, "docs", "screenshots", "editor.input");
                if (File.Exists(script)) return File.ReadAllText(script);
            }
            throw new FileNotFoundException("no docs/screenshots/editor.input above the test's output folder");
        }
    }

    // A small square of a board cell as drawn: its middle, or towards its top-left corner (clear of the tap's pipe).
    static bool CellIs(CapturedImage image, LevelEditor editor, int row, int column, Color color, int offset = 0)
    {
        var c = editor.CellCenter(row, column);
        // The cell centre counts y from the bottom and the picture's rows count from the top, so y
        // is flipped: in a 960-row picture, y 100 becomes row 859. A positive offset then moves
        // left and up.
        int x = (int)c.X - offset, y = image.Height - 1 - (int)c.Y - offset;
        // The square has 49 pixels, so at least 40 must match.
        return Pixels.Share(image, x - 3, y - 3, 7, 7, p => Pixels.Near(p, color, 20)) > 0.8;
    }

    [WindowFact]
    public void A_level_painted_in_the_editor_is_checked_played_and_won_in_the_window()
    {
        var log = new Log();
        using var lines = log.Capture();
        var data = Directory.CreateTempSubdirectory("pw-editor-window-").FullName;
        try
        {
            var world = Pipewright.GameBootstrap.CreateWorld(new Pipewright.BootstrapOptions { Log = log, DataDirectory = data });
            Assert.True(world.LoadSceneNow(LevelEditor.SceneName));
            _window.Host.Attach(world, new Pipewright.ScriptPlayer(world, Pipewright.InputScript.Parse(Script)));
            var editor = world.FindFirst<LevelEditor>()!;
            // The check runs beside the frames; its answer is waited for, so the script's frames hold on any machine.
            for (int frame = 1; frame <= 90; frame++)
            {
                // Waits before the last update, so that frame can already show the answer in the
                // status text read below.
                if (frame == 90) Assert.True(editor.WaitForCheck(TimeSpan.FromMinutes(1)));
                _window.Host.Update(1f / 60f);
                _window.Host.Draw();
            }
            Assert.True(editor.StatusText.StartsWith("Winnable: 4 pieces", StringComparison.Ordinal), editor.StatusText);
            var image = _window.Host.Capture();
            Assert.True(CellIs(image, editor, 3, 1, EditorCellView.TapColor, offset: 15), "the tap is not drawn");
            foreach (var column in new[] { 2, 3, 4, 5 })
                Assert.True(CellIs(image, editor, 3, column, EditorCellView.PlaceColor), $"the place at column {column} is not drawn");
            Assert.True(CellIs(image, editor, 2, 3, EditorCellView.RockColor), "the rock is not drawn");
            Assert.True(CellIs(image, editor, 3, 6, EditorCellView.DrainColor), "the drain is not drawn");
            Assert.True(CellIs(image, editor, 0, 0, EditorCellView.EmptyColor), "an empty cell is not drawn");

            FinishView? win = null;
            // A null win also keeps the loop going.
            for (int frame = 91; frame <= 900 && win?.IsShown != true; frame++)
            {
                // The win is rated on a worker; its answer is waited for, as the check's was.
                world.FindFirst<LevelStars>()?.WaitForRating(TimeSpan.FromMinutes(1));
                _window.Host.Update(1f / 60f);
                _window.Host.Draw();
                // The view is looked up only once the tried level's scene is current, and again
                // each frame until found.
                if (world.Scene.Name == LevelEditor.TryScene) win ??= world.Find("Level Frame/Canvas/Win")?.GetComponent<FinishView>();
            }
            Assert.True(win?.IsShown, "the board tried from the editor was not won");
            Assert.InRange(world.FindFirst<LevelStars>()!.Stars, 1, 3);
            Assert.Empty(lines.Errors);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
