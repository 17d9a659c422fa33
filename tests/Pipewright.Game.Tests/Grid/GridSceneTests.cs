using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.GridPrototype;
using Pipewright.Game.Level;

namespace Pipewright.Game.Tests.Grid;

[Collection(nameof(GridKit))] // the dropped-piece list is process-wide
public sealed class GridSceneTests
{
    sealed class Play
    {
        public readonly HeadlessHost Host;
        public readonly LogCapture Log;
        public World World => Host.World;

        public Play(int seed)
        {
            Host = GameContent.Open(GameContent.Repository, seed);
            Log = World.Log.Capture();
            Assert.True(World.LoadSceneNow("grid"));
            Host.Step(10);
        }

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
            var piece = World.FindFirst<ArraysAddPipes>()!.grabObject!;
            var from = piece.Node.Position;
            float perPixel = button.GetComponent<ClickOnPlayerPipes>()!.sens / rect.Canvas!.Scale;
            var total = new Vector2(-(z - from.Z) / perPixel, (y - from.Y) / perPixel);
            for (int i = 1; i <= 10; i++)
            {
                Host.Input.Move(press + total * (i / 10f));
                Host.Step();
            }
            Host.Input.Release(press + total);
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

    // Cells a piece of a button covers when dropped on (y, z): a two-cell piece also covers the cell its turn points it to.
    static IEnumerable<(int Y, int Z)> Covers(SceneObject button, int y, int z)
    {
        yield return (y, z);
        if (!button.Tag.StartsWith("ButtonMediumPipe", StringComparison.Ordinal)) yield break;
        yield return TurnOf(button) switch { 0f => (y + 1, z), 179f => (y - 1, z), 90f => (y, z + 1), _ => (y, z - 1) };
    }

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
        Assert.Equal(81, play.World.FindWithTag("Plane").Count(o => o.GetComponent<Collider>() != null));
        Assert.Equal(72 + 5, play.World.FindAll<BounderPlane>().Count);
        Assert.Equal(3, play.Panel.CreatedButtonsList.Count);
        Assert.Equal(13, play.World.FindFirst<ArraysAddPipes>()!.templatePipes.Count);
        Assert.All(play.World.FindAll<Pipe>(), p => Assert.True(p.IsStartPipe()));
        Assert.Empty(play.Log.Warnings);
        Assert.Empty(play.Log.Errors);
    }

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
        foreach (var cell in Route) taken.Add((cell.Y, cell.Z));
        var board = from y in Enumerable.Range(-4, 9) from z in Enumerable.Range(-4, 9) select (Y: y, Z: z);
        foreach (var step in Route)
        {
            while (true)
            {
                Assert.True(drags++ < 200, "the panel never offered the pieces of the route");
                var buttons = play.Panel.CreatedButtonsList;
                var fit = buttons.FirstOrDefault(b => b.Tag == step.Button && step.Turns.Contains(TurnOf(b)));
                if (fit != null)
                {
                    var pipe = play.Drag(fit, step.Y, step.Z);
                    Assert.True(pipe.IsStartPipe(), $"the piece for {step} did not settle");
                    Assert.Equal(new Vector3(CellCreate.X, step.Y, step.Z), pipe.Node.Position);
                    break;
                }
                var (y, z) = board.First(c => Covers(buttons[0], c.Y, c.Z).All(k => k.Y is >= -4 and <= 4 && k.Z is >= -4 and <= 4 && !taken.Contains(k)));
                foreach (var k in Covers(buttons[0], y, z)) taken.Add(k);
                var junk = play.Drag(buttons[0], y, z);
                Assert.True(junk.IsStartPipe(), $"a spare piece did not settle on {y},{z}");
            }
        }
        play.Host.Step(5);
        Assert.Single(play.Log.Lines, l => l.Text == "You win!");
        Assert.True(play.World.Find("Canvas/Win/Pop-up/Panel")!.ActiveInHierarchy);
        Assert.Equal("$10", play.World.Find("Canvas/Win/Pop-up/Panel/Box/Earn/Amount")!.GetComponent<UiText>()!.Text);
        Assert.Equal((1, 5), play.RunnerCell);
        Assert.True(play.Runner.GetComponent<RunnerTrail>()!.Points.Count >= 6);
        Assert.Empty(play.Log.Errors);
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
        Assert.Equal(MathF.Round(piece.Node.Position.Y), lit!.Node.Position.Y);
        Assert.Equal(MathF.Round(piece.Node.Position.Z), lit.Node.Position.Z);
        play.Host.Input.Release(press + new Vector2(0, 300));
        play.Host.Step(4);
        Assert.Null(play.World.FindFirst<GrabHighlight>()!.Lit);
        Assert.Single(ArraysAddPipes.setPipes);

        play.Host.Input.Tap(play.World.Find("Canvas/Restart")!.GetComponent<UiRect>()!.ScreenCenter);
        play.Host.Step(10);
        Assert.Empty(ArraysAddPipes.setPipes);
        Assert.Equal(3, play.World.FindAll<Pipe>().Count);
        Assert.Equal((-3, -1), play.RunnerCell);
    }

    [Fact]
    public void A_broken_grid_document_is_one_error_naming_the_file_and_object()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"pipewright-grid-{Guid.NewGuid():N}");
        try
        {
            GameContent.CopyFromRepository(folder, "scenes", "templates", "assets", "fonts");
            File.Copy(Path.Combine(GameContent.Repository, "build.json"), Path.Combine(folder, "build.json"));
            var path = Path.Combine(folder, "scenes", "grid.scene.json");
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
