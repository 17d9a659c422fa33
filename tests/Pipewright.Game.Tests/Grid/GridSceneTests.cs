/*
 * Plays the grid scene without a window, from loading to winning, losing and restarting. Play
 * opens the content, loads the scene and drags pieces with simulated mouse input, stepping the
 * host between inputs because the game reacts to them as it steps. The longest test lays a known
 * route piece by piece, dropping unwanted pieces elsewhere until the panel offers the right one.
 * Other tests cover the boards, the panel's deals, refused drops, the highlight and the error for
 * a damaged scene document. Cells are (y, z) pairs one unit apart, from -4 to 4 on the board.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.GridPrototype;
using Pipewright.Game.Level;
using Pipewright.Game.Stars;

namespace Pipewright.Game.Tests.Grid;

[Collection(nameof(GridKit))] // the dropped-piece list is process-wide
public sealed class GridSceneTests
{
    /// <summary>
    /// A loaded game plus the mouse actions the tests need. The seed is handed to the host so that
    /// a test meets the same deals on each run.
    /// </summary>
    sealed class Play
    {
        public readonly HeadlessHost Host;
        public readonly LogCapture Log;
        public World World => Host.World;

        public Play(int seed)
        {
            Host = GameContent.Open(GameContent.Repository, seed);
            // Capturing begins before the load, so that warnings raised while loading are seen
            // too.
            Log = World.Log.Capture();
            Assert.True(World.LoadSceneNow("grid"));
            // Gives the runner time to pass the fixed pieces of the start stretch and come to rest
            // at (-3, -1).
            Host.Step(10);
        }

        /// <summary>
        /// Looked up on each read, because loading a scene replaces its objects; a stored runner
        /// would belong to the previous board.
        /// </summary>
        public StartToEnd Runner => World.Find("Runner")!.GetComponent<StartToEnd>()!;
        public GenerateButtons Panel => World.FindFirst<GenerateButtons>()!;
        public (int Y, int Z) RunnerCell => ((int)MathF.Round(Runner.Node.Position.Y), (int)MathF.Round(Runner.Node.Position.Z));

        /// <summary>Presses a button and drags its piece so that it lands on cell (y, z), as a player's mouse would.</summary>
        public Pipe Drag(SceneObject button, int y, int z)
        {
            var rect = button.GetComponent<UiRect>()!;
            var press = rect.ScreenCenter;
            Host.Input.Press(press);
            Host.Step();
            // The piece exists only once a step has handled the press, so it is fetched here,
            // while it is held.
            var piece = World.FindFirst<ArraysAddPipes>()!.grabObject!;
            // The piece rides half a cell above the pointer.
            var camera = World.FindFirst<Camera>()!;
            // Aiming at y - 0.5 cancels that half cell. The point goes through the camera because
            // the input takes screen positions.
            var seen = camera.WorldToScreenPoint(new Vector3(CellCreate.X - 0.6f, y - 0.5f, z));
            var total = new Vector2(seen.X, seen.Y) - press;
            // The way is split over ten steps, the last at the full distance, so the piece is
            // already over its cell when the button is released.
            for (int i = 1; i <= 10; i++)
            {
                Host.Input.Move(press + total * (i / 10f));
                Host.Step();
            }
            Host.Input.Release(press + total);
            // Callers check that the piece has settled as soon as this returns, and settling takes
            // more than the release itself.
            Host.Step(4);
            return piece.GetComponent<Pipe>()!;
        }
    }

    // The route round the rocks from where the start stretch leaves the runner to the finish at (1, 5):
    // each cell with the button and the button turns that make the piece it needs.
    static readonly (int Y, int Z, string Button, float[] Turns)[] Route =
    {
        (-3, -1, "ButtonSmallPipe1", new[] { 90f, 270f }),
        (-3, 0, "ButtonFoldedPipe", new[] { 0f }),          // in from the right, out at the top
        (-2, 0, "ButtonSmallPipe1", new[] { 0f, 179f }),
        (-1, 0, "ButtonSmallPipe1", new[] { 0f, 179f }),
        (0, 0, "ButtonSmallPipe1", new[] { 0f, 179f }),
        (1, 0, "ButtonFoldedPipe", new[] { 179f }),         // in at the bottom, out to the left: the panel's half turn
        (1, 1, "ButtonSmallPipe1", new[] { 90f, 270f }),
        (1, 2, "ButtonSmallPipe1", new[] { 90f, 270f }),
        (1, 3, "ButtonSmallPipe1", new[] { 90f, 270f }),
        (1, 4, "ButtonSmallPipe1", new[] { 90f, 270f }),
    };

    // Cells a piece of a button covers when dropped on (y, z): a long piece also covers the cells its turn points it to.
    static IEnumerable<(int Y, int Z)> Covers(SceneObject button, int y, int z)
    {
        int length = button.Tag switch
        {
            "ButtonMediumPipe1" => 2, "ButtonLargePipe1" => 3, "ButtonExtraLargePipe1" => 4, _ => 1,
        };
        // Exact matches on floats work here because TurnOf returns whole degrees. 179 is the
        // panel's half turn and points down; 270 falls to the last case and points to -z.
        var (dy, dz) = TurnOf(button) switch { 0f => (1, 0), 179f => (-1, 0), 90f => (0, 1), _ => (0, -1) };
        for (int k = 0; k < length; k++)
        {
            int offset = GridPieces.Offset(length, k);
            yield return (y + offset * dy, z + offset * dz);
        }
    }

    /// <summary>
    /// Angles can read back slightly off, so they are brought to the whole degrees that Route and
    /// Covers compare with: 178.99998 becomes 179, 269.99998 becomes 270, and 359.9999 becomes 360
    /// and then 0.
    /// </summary>
    static float TurnOf(SceneObject button)
    {
        float z = button.Node.LocalEulerAngles.Z;
        return MathF.Abs(z - 179f) < 0.5f ? 179f : MathF.Round(z) % 360f;
    }

    [Fact]
    public void The_scene_starts_with_the_runner_past_the_start_stretch_and_everything_in_place()
    {
        var play = new Play(seed: 3);
        Assert.Equal((-3, -1), play.RunnerCell);
        Assert.Equal("left", play.Runner.side);
        // 81 is the 9 by 9 board. The ring outside it has 11 places on a side: 44, less 4 corners
        // counted twice, less 2 openings, is 38, and the 5 rocks bring the blocks to 43.
        Assert.Equal(81, play.World.FindWithTag("Plane").Count(o => o.GetComponent<Collider>() != null));
        // The ring round the board is open at the runner's start and the finish; five rocks stand on cells.
        Assert.Equal(11 * 4 - 4 - 2 + 5, play.World.FindAll<BounderPlane>().Count);
        Assert.Equal(3, play.Panel.CreatedButtonsList.Count);
        Assert.Equal(13, play.World.FindFirst<ArraysAddPipes>()!.templatePipes.Count);
        Assert.All(play.World.FindAll<Pipe>(), p => Assert.True(p.IsStartPipe()));
        Assert.Empty(play.Log.Warnings);
        Assert.Empty(play.Log.Errors);
    }

    /// <summary>
    /// For each route cell in turn, the loop looks for a button that makes the needed piece; when
    /// there is none, it drops a spare elsewhere to get new buttons and looks again. The order of
    /// the route matters, since the runner moves on as soon as a piece lets it through.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void Scripted_drags_from_the_buttons_lead_the_runner_to_the_finish(int seed)
    {
        var play = new Play(seed);
        int drags = 0;
        // Rocks, pieces already standing and the route stay clear of pieces the route cannot use; those go on
        // any other free cell (settling one is what brings three new buttons).
        var taken = new HashSet<(int, int)> { (-3, 1), (-2, 2), (0, 3), (3, 2), (2, -2), (-3, -4), (-3, -3), (-3, -2), (-1, 2) };
        // A spare on a route cell would stand in the way of the planned piece, and one on the
        // runner's own cell could leave it stuck and lose the board.
        foreach (var cell in Route) taken.Add((cell.Y, cell.Z));
        var board = from y in Enumerable.Range(-4, 9) from z in Enumerable.Range(-4, 9) select (Y: y, Z: z);
        foreach (var step in Route)
        {
            while (true)
            {
                // Each pass makes one drag, of a route piece or a spare, so the counter serves
                // both as the guard against an endless loop and as the number of moves checked at
                // the end.
                Assert.True(drags++ < 200, "the panel never offered the pieces of the route");
                // Read afresh on each pass, because a settled piece brings new buttons.
                var buttons = play.Panel.CreatedButtonsList;
                // A cross passes the runner straight on whichever way it goes, so it serves for any straight.
                var fit = buttons.FirstOrDefault(b => b.Tag == step.Button && step.Turns.Contains(TurnOf(b)))
                    ?? (step.Button == "ButtonSmallPipe1" ? buttons.FirstOrDefault(b => b.Tag == "ButtonQuadriplePipe") : null);
                if (fit != null)
                {
                    var pipe = play.Drag(fit, step.Y, step.Z);
                    Assert.True(pipe.IsStartPipe(), $"the piece for {step} did not settle");
                    Assert.Equal(new Vector3(CellCreate.X, step.Y, step.Z), pipe.Node.Position);
                    break;
                }
                // The button whose piece covers the fewest cells is used up, to save free cells.
                var spare = buttons.OrderBy(b => Covers(b, 0, 0).Count()).First();
                // Scans from (-4, -4) with z running fastest and takes the first place where the
                // whole piece lies on untaken board cells. First throws if there is no such place.
                var (y, z) = board.First(c => Covers(spare, c.Y, c.Z).All(k => k.Y is >= -4 and <= 4 && k.Z is >= -4 and <= 4 && !taken.Contains(k)));
                foreach (var k in Covers(spare, y, z)) taken.Add(k);
                var junk = play.Drag(spare, y, z);
                Assert.True(junk.IsStartPipe(), $"a spare piece did not settle on {y},{z}");
            }
        }
        play.Host.Step(5);
        Assert.Single(play.Log.Lines, l => l.Text == "You win!");
        Assert.True(play.World.Find("Canvas/Win/Pop-up/Panel")!.ActiveInHierarchy);
        Assert.Equal("$10", play.World.Find("Canvas/Win/Pop-up/Panel/Box/Earn/Amount")!.GetComponent<UiText>()!.Text);
        Assert.Equal((1, 5), play.RunnerCell);
        Assert.True(play.Runner.GetComponent<RunnerTrail>()!.Points.Count >= 6);
        // The win is rated by the pieces settled: every drag here settled one.
        var referee = play.World.FindFirst<GridReferee>()!;
        Assert.Equal(drags, referee.Moves);
        Assert.Equal($"{drags} moves (best 10)", play.World.Find("Canvas/Win/Pop-up/Panel/Box/Moves")!.GetComponent<UiText>()!.Text);
        // Ten route cells make 10 the least possible here. With two spares, 12 drags give two
        // stars; with five, 15 drags give one.
        Assert.Equal(drags <= 10 ? 3 : drags <= 14 ? 2 : 1, play.World.FindFirst<StarsView>()!.Shown);
        Assert.False(referee.IsLost);
        Assert.Empty(play.Log.Errors);

        // Next board: the second board, kept in the preferences.
        play.Host.Input.Tap(play.World.Find("Canvas/Win/Pop-up/Panel/Box/Button")!.GetComponent<UiRect>()!.ScreenCenter);
        play.Host.Step(3);
        Assert.Equal(2, play.World.Preferences.GetInt(GridBoards.BoardKey));
        Assert.Equal("Board 2 of 6", play.World.Find("Canvas/Board")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void Every_board_lays_out_cleanly_with_the_runner_on_a_free_cell_and_an_opening_to_the_finish()
    {
        var play = new Play(seed: 3);
        int count = play.World.FindFirst<GridBoards>()!.Count;
        // A floor for the count, so the loop below cannot pass by having nothing to check.
        Assert.True(count >= 5);
        for (int board = 1; board <= count; board++)
        {
            // Written before the load, because the scene picks its board from this preference.
            // Boards are numbered from 1.
            play.World.Preferences.SetInt(GridBoards.BoardKey, board);
            Assert.True(play.World.LoadSceneNow("grid"));
            play.Host.Step(10);
            var referee = play.World.FindFirst<GridReferee>()!;
            var runner = GridReferee.CellOf(play.Runner.Node.Position);
            Assert.True(referee.IsCell(runner) && !referee.IsRock(runner) && referee.HolderOf(runner) == null, $"board {board}: the runner waits on {runner}");
            var finish = GridReferee.CellOf(play.World.FindFirst<Finish>()!.Node.Position);
            Assert.False(referee.IsCell(finish));
            // No block stands on the finish's cell or on a board cell but the rocks.
            Assert.DoesNotContain(play.World.FindAll<BounderPlane>(), b => GridReferee.CellOf(b.Node.Position) == finish);
            Assert.False(referee.IsLost);
            Assert.Equal($"Board {board} of {count}", play.World.Find("Canvas/Board")!.GetComponent<UiText>()!.Text);
        }
        // The capture has run across the loads, so this covers the boards together.
        Assert.Empty(play.Log.Warnings);
        Assert.Empty(play.Log.Errors);
    }

    [Fact]
    public void The_panel_deals_every_piece_kind()
    {
        var play = new Play(seed: 5);
        var seen = new HashSet<string>();
        for (int deal = 0; deal < 40 && seen.Count < 7; deal++)
        {
            foreach (var b in play.Panel.CreatedButtonsList) seen.Add(b.Tag);
            // The flag only asks for a deal; the next step carries it out.
            play.Panel.createNewButtons = true;
            play.Host.Step();
        }
        // Ordinal sorting gives the order written here whatever the culture.
        Assert.Equal(new[] { "ButtonExtraLargePipe1", "ButtonFoldedPipe", "ButtonLargePipe1", "ButtonMediumPipe1", "ButtonQuadriplePipe", "ButtonSmallPipe1", "ButtonTriplePipe" },
            seen.OrderBy(t => t, StringComparer.Ordinal));
    }

    /// <summary>
    /// The runner waits at (-3, -1) heading left, and an upright piece has its right end closed, so
    /// once such a piece is fixed on that cell the runner cannot move on.
    /// </summary>
    [Fact]
    public void A_piece_settled_where_the_runner_cannot_enter_shows_the_lose_pop_up_and_restart_plays_the_board_again()
    {
        var play = new Play(seed: 3);
        var templates = play.World.FindFirst<ArraysAddPipes>()!.templatePipes;
        // An upright one-cell piece dropped on the runner's cell, as a release puts it on the plane.
        var piece = play.World.Instantiate(templates[10], new Vector3(CellCreate.X, -3, -1), Rotations.Euler(0, 90, 0));
        // The piece skipped the drag, so it is put on the dropped-piece list by hand.
        ArraysAddPipes.setPipes.Add(piece.GetComponent<Pipe>()!);
        play.Host.StepSeconds(1f);
        Assert.True(piece.GetComponent<Pipe>()!.IsStartPipe());
        Assert.Single(play.Log.Lines, l => l.Text == "grid lost");
        Assert.True(play.World.Find("Canvas/Lose/Pop-up/Panel")!.ActiveInHierarchy);
        Assert.False(play.World.Find("Canvas/Win/Pop-up/Panel")!.ActiveInHierarchy);
        Assert.Contains("stuck", play.World.Find("Canvas/Lose/Pop-up/Panel/Box/Earn/Amount")!.GetComponent<UiText>()!.Text);

        play.Host.Input.Tap(play.World.Find("Canvas/Lose/Pop-up/Panel/Box/Button")!.GetComponent<UiRect>()!.ScreenCenter);
        play.Host.Step(10);
        Assert.False(play.World.FindFirst<GridReferee>()!.IsLost);
        Assert.Equal((-3, -1), play.RunnerCell);
        Assert.Equal("Board 1 of 6", play.World.Find("Canvas/Board")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void A_refused_drop_is_shown_red_and_goes_in_a_puff_leaving_the_panel_as_it_was()
    {
        var play = new Play(seed: 3);
        // A copy, because comparing the panel's own list with itself later would prove nothing.
        var before = play.Panel.CreatedButtonsList.ToList();
        var button = before[0];
        var camera = play.World.FindFirst<Camera>()!;
        var press = button.GetComponent<UiRect>()!.ScreenCenter;
        // Onto the rock at (-2, 2): the piece rides half a cell above the pointer.
        var over = camera.WorldToScreenPoint(new Vector3(CellCreate.X - 0.6f, -2.5f, 2));
        play.Host.Input.Press(press);
        play.Host.Step();
        play.Host.Input.Move(new Vector2(over.X, over.Y));
        play.Host.Step(2);
        var highlight = play.World.FindFirst<GrabHighlight>()!;
        Assert.True(highlight.Refused);
        var piece = play.World.FindFirst<ArraysAddPipes>()!.grabObject!;
        Assert.All(piece.GetComponents<Renderer>(), r => Assert.Equal(highlight.refusedColor, r.PropertyBlock.Colors["_SelectionColor"]));
        play.Host.Input.Release(new Vector2(over.X, over.Y));
        play.Host.Step();
        Assert.True(piece.IsDestroyed);
        Assert.NotNull(play.World.Find("Puff"));
        // The extra steps give a late settling or a new deal time to show.
        play.Host.Step(5);
        Assert.Empty(ArraysAddPipes.setPipes);
        Assert.Equal(before, play.Panel.CreatedButtonsList);
        Assert.Equal(0, play.World.FindFirst<GridReferee>()!.Moves);
    }

    [Fact]
    public void The_cell_under_a_dragged_piece_is_lit_and_the_restart_button_reloads_the_scene()
    {
        var play = new Play(seed: 3);
        var button = play.Panel.CreatedButtonsList[0];
        var press = button.GetComponent<UiRect>()!.ScreenCenter;
        play.Host.Input.Press(press);
        play.Host.Step();
        play.Host.Input.Move(press + new Vector2(0, 300));
        play.Host.Step(2);
        var piece = play.World.FindFirst<ArraysAddPipes>()!.grabObject!;
        var lit = play.World.FindFirst<GrabHighlight>()!.Lit;
        Assert.NotNull(lit);
        // The lit cell is the one nearest the piece, not the pointer, which is half a cell lower.
        Assert.Equal(MathF.Round(piece.Node.Position.Y), lit!.Node.Position.Y);
        Assert.Equal(MathF.Round(piece.Node.Position.Z), lit.Node.Position.Z);
        play.Host.Input.Release(press + new Vector2(0, 300));
        play.Host.Step(4);
        Assert.Null(play.World.FindFirst<GrabHighlight>()!.Lit);
        Assert.Single(ArraysAddPipes.setPipes);

        play.Host.Input.Tap(play.World.Find("Canvas/Restart")!.GetComponent<UiRect>()!.ScreenCenter);
        play.Host.Step(10);
        // The list is static and outlives the scene, so the restart has to empty it. The three
        // pipes counted next are those the board starts with, without the dropped one.
        Assert.Empty(ArraysAddPipes.setPipes);
        Assert.Equal(3, play.World.FindAll<Pipe>().Count);
        Assert.Equal((-3, -1), play.RunnerCell);
    }

    [Fact]
    public void A_broken_grid_document_is_one_error_naming_the_file_and_object()
    {
        // A folder of its own lets the test damage the scene document without touching the
        // repository; the finally block removes it even when an assertion fails.
        var folder = Path.Combine(Path.GetTempPath(), $"pipewright-grid-{Guid.NewGuid():N}");
        try
        {
            GameContent.CopyFromRepository(folder, "scenes", "templates", "assets", "fonts");
            File.Copy(Path.Combine(GameContent.Repository, "build.json"), Path.Combine(folder, "build.json"));
            var path = Path.Combine(folder, "scenes", "grid.scene.json");
            // Replace changes nothing unless the text matches exactly, spacing included; the scene
            // would then load and the check on LoadSceneNow would fail.
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"template\": \"grid_xl_pipe_2\"", "\"template\": \"grid_missing\""));
            var host = GameContent.Open(folder);
            var log = host.World.Log.Capture();
            Assert.False(host.World.LoadSceneNow("grid"));
            var error = Assert.Single(log.Errors);
            Assert.Contains("grid.scene.json", error.Text);
            Assert.Contains("System", error.Text);
            Assert.Contains("grid_missing", error.Text);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
