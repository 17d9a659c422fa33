using System.Numerics;
using Pipewright.Engine.Raylib;
using Pipewright.Game.GridPrototype;

namespace Pipewright.Engine.Raylib.Tests;

/// <summary>The grid prototype drawn in the window: its board, its turned piece buttons and its runner.</summary>
[Collection(WindowCollection.Name)]
public sealed class GridLooksTests
{
    readonly WindowFixture _window;

    public GridLooksTests(WindowFixture window) => _window = window;

    static bool Orange(Rgba p) => p.R > 140 && p.R > p.G + 40 && p.G > 60 && p.B < 80;

    [WindowFact]
    public void The_grid_scene_draws_its_board_its_turned_buttons_and_its_runner()
    {
        var world = Pipewright.GameBootstrap.CreateWorld(new Pipewright.BootstrapOptions { Seed = 5 });
        Assert.True(world.LoadSceneNow("grid"));
        _window.Host.Attach(world, new ScriptedInput());
        for (int i = 0; i < 30; i++) _window.Host.Update(1f / 60f);
        var image = _window.Host.Capture();
        var camera = world.FindFirst<Camera>()!;
        var sky = camera.Background;

        // An empty cell and a rock are drawn, and they differ from the sky and from each other.
        var cell = camera.WorldToScreenPoint(new Vector3(CellCreate.X, 4, 4));
        var rock = camera.WorldToScreenPoint(world.Find("Rock 0,3")!.Node.Position);
        var cellPixel = image.AtScreen(cell.X, cell.Y);
        var rockPixel = image.AtScreen(rock.X, rock.Y);
        Assert.False(Pixels.Near(cellPixel, sky, 6), $"cell drew {cellPixel}");
        Assert.False(Pixels.Near(rockPixel, sky, 6), $"rock drew {rockPixel}");
        Assert.True(rockPixel.R > cellPixel.R + 30, $"rock {rockPixel} against cell {cellPixel}");

        // The runner waits where the start stretch left it, drawn in front of the board.
        var runner = camera.WorldToScreenPoint(world.Find("Runner")!.Node.Position);
        Assert.True(Orange(image.AtScreen(runner.X, runner.Y)), $"runner drew {image.AtScreen(runner.X, runner.Y)}");

        // Each button shows its icon; a straight piece's bar lies along its button's turn.
        var buttons = world.FindFirst<GenerateButtons>()!.CreatedButtonsList;
        Assert.Equal(3, buttons.Count);
        var background = new Color(0x2c / 255f, 0x3e / 255f, 0x57 / 255f);
        foreach (var button in buttons)
        {
            var rect = button.GetComponent<UiRect>()!;
            var centre = rect.ScreenCenter;
            Assert.False(Pixels.Near(image.AtScreen(centre.X, centre.Y), background, 12), $"{button.Tag}: no icon at its centre");
            // Bends, branches and crosses have bars both ways; a straight one lies along its turn.
            if (button.Tag is "ButtonFoldedPipe" or "ButtonTriplePipe" or "ButtonQuadriplePipe") continue;
            // Half a bar's length along it is still the bar; as far across it is the button.
            float along = 9f;
            float turn = rect.ScreenTurn * MathF.PI / 180f;
            var axis = new Vector2(-MathF.Sin(turn), MathF.Cos(turn));
            var across = new Vector2(axis.Y, -axis.X);
            var on = centre + axis * along;
            var off = centre + across * along;
            Assert.False(Pixels.Near(image.AtScreen(on.X, on.Y), background, 12), $"{button.Tag} turned {rect.ScreenTurn}: no bar along its turn");
            Assert.True(Pixels.Near(image.AtScreen(off.X, off.Y), background, 16), $"{button.Tag} turned {rect.ScreenTurn}: bar across its turn, {image.AtScreen(off.X, off.Y)}");
        }
    }
}
