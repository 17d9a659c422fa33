using System.Numerics;
using Pipewright.Engine.Raylib;
using Pipewright.Game.Board;

namespace Pipewright.Engine.Raylib.Tests;

/// <summary>A real level drawn in the window: what the player sees of the board.</summary>
[Collection(WindowCollection.Name)]
public sealed class BoardLooksTests
{
    readonly WindowFixture _window;

    public BoardLooksTests(WindowFixture window) => _window = window;

    /// <summary>Level 7 a little after its start (the supply is spawned and the first place named), with the canvases and the scenery hidden.</summary>
    (World World, CapturedImage Image, Camera Camera, Color Sky) OpenLevel()
    {
        var world = Pipewright.GameBootstrap.CreateWorld(new Pipewright.BootstrapOptions());
        Assert.True(world.LoadSceneNow("level_07"));
        _window.Host.Attach(world, new ScriptedInput());
        for (int i = 0; i < 20; i++) _window.Host.Update(1f / 60f);
        foreach (var canvas in world.FindAll<Canvas>().ToList()) canvas.Object.SetActive(false);
        world.Find("Level Frame/Scenery")!.SetActive(false); // the hill stands behind the supply
        var camera = world.FindFirst<Camera>()!;
        return (world, _window.Host.Capture(), camera, camera.Background);
    }

    static float PixelsPerUnit(CapturedImage image, Camera camera) => image.Height / (2f * camera.OrthographicSize);

    [WindowFact]
    public void Supply_pieces_are_drawn_at_their_size_within_their_cell()
    {
        var (world, image, camera, sky) = OpenLevel();
        float unit = PixelsPerUnit(image, camera);
        var pieces = world.FindFirst<PipesManager>()!.StartingPipes;
        Assert.Equal(3, pieces.Count);
        foreach (var piece in pieces)
        {
            // Everything drawn around the piece (piece, pad, ring) fits one cell: at most about a unit across.
            var centre = camera.WorldToScreenPoint(piece!.Node.Position);
            int cx = (int)centre.X, cy = image.Height - 1 - (int)centre.Y;
            int reach = (int)(1.5f * unit);
            int left = cx, right = cx, top = cy, bottom = cy;
            for (int y = cy - reach; y <= cy + reach; y++)
                for (int x = cx - reach; x <= cx + reach; x++)
                {
                    if (x < 0 || y < 0 || x >= image.Width || y >= image.Height || Pixels.Near(image.At(x, y), sky, 6)) continue;
                    left = Math.Min(left, x); right = Math.Max(right, x);
                    top = Math.Min(top, y); bottom = Math.Max(bottom, y);
                }
            Assert.InRange((right - left) / unit, 0.8f, 1.1f);
            Assert.InRange((bottom - top) / unit, 0.8f, 1.1f);
        }
    }

    [WindowFact]
    public void The_next_place_marker_shows_in_front_of_the_first_place()
    {
        var (world, image, camera, _) = OpenLevel();
        var place = world.FindFirst<InstalationPlaceSystem>()!.CurrentPlaceController;
        Assert.NotNull(place);
        float unit = PixelsPerUnit(image, camera);
        var centre = camera.WorldToScreenPoint(place.Node.Position);
        // The marker's golden frame runs round the tile, 0.41 units out from its centre.
        static bool Golden(Rgba p) => p.R > 200 && p.G > 170 && p.B < 120;
        int band = (int)(0.41f * unit);
        foreach (var (dx, dy) in new[] { (0, band), (0, -band), (band, 0), (-band, 0) })
        {
            var p = image.AtScreen(centre.X + dx, centre.Y + dy);
            Assert.True(Golden(p), $"marker frame at ({dx}, {dy}) from the place's centre: drew {p}");
        }
    }
}
