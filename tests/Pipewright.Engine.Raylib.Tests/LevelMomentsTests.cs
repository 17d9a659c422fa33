using System.Numerics;
using Pipewright.Engine.Raylib;
using Pipewright.Game.Board;
using Pipewright.Game.Level;

namespace Pipewright.Engine.Raylib.Tests;

/// <summary>
/// The moments a player meets in every level, drawn in the window and read back by pixel regions:
/// the frames right after a level loads, the first landing, the tutorial hand.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LevelMomentsTests
{
    const float Frame = 1f / 60f;
    readonly WindowFixture _window;

    public LevelMomentsTests(WindowFixture window) => _window = window;

    (World World, ScriptedInput Input) Boot(string scene)
    {
        var world = Pipewright.GameBootstrap.CreateWorld(new Pipewright.BootstrapOptions());
        Assert.True(world.LoadSceneNow(scene));
        var input = new ScriptedInput();
        _window.Host.Attach(world, input);
        return (world, input);
    }

    CapturedImage Next()
    {
        _window.Host.Update(Frame);
        return _window.Host.Capture();
    }

    /// <summary>A frame as the window runs it; the picture it presented, or null when it kept the last one on screen.</summary>
    CapturedImage? Presented()
    {
        _window.Host.FixedStep = Frame;
        try
        {
            _window.Host.RunFrame();
            return _window.Host.Presented ? _window.Host.Capture() : null;
        }
        finally { _window.Host.FixedStep = null; }
    }

    /// <summary>The first eight pictures the window presents once a load has happened, then the level settled (40 frames on).</summary>
    (List<CapturedImage> Early, CapturedImage Arrived, CapturedImage Settled) FramesAfterLoad(World world, Action? request)
    {
        int loads = 0;
        void Count(Scene _) => loads++;
        world.SceneLoaded += Count;
        request?.Invoke();
        var early = new List<CapturedImage>();
        for (int guard = 0; loads == 0; guard++)
        {
            Assert.True(guard < 10, "no scene loaded");
            var image = Presented();
            if (loads > 0 && image != null) early.Add(image);
        }
        world.SceneLoaded -= Count;
        for (int guard = 0; early.Count < 8; guard++)
        {
            Assert.True(guard < 20, "the window stopped presenting after the load");
            if (Presented() is { } image) early.Add(image);
        }
        CapturedImage arrived = early[^1];
        for (int i = 0; i < 10; i++) arrived = Next();
        CapturedImage settled = arrived;
        for (int i = 0; i < 40; i++) settled = Next();
        return (early, arrived, settled);
    }

    static bool Grass(Rgba p) => p.G > p.R + 10 && p.G > p.B + 10;

    // A supply piece's tube: grey, unlike the pad's dark blue.
    static bool Steel(Rgba p) => Math.Abs(p.R - p.B) < 30 && Math.Abs(p.R - p.G) < 30 && p.R > 90;

    /// <summary>Share of a rectangle (top-left origin) whose pixels differ between two pictures by more than a little.</summary>
    static double Changed(CapturedImage a, CapturedImage b, int x, int y, int w, int h)
    {
        int changed = 0, all = 0;
        for (int j = Math.Max(0, y); j < Math.Min(a.Height, y + h); j++)
            for (int i = Math.Max(0, x); i < Math.Min(a.Width, x + w); i++)
            {
                var p = a.At(i, j);
                var q = b.At(i, j);
                if (Math.Abs(p.R - q.R) > 24 || Math.Abs(p.G - q.G) > 24 || Math.Abs(p.B - q.B) > 24) changed++;
                all++;
            }
        return all == 0 ? 0 : changed / (double)all;
    }

    /// <summary>A square of <paramref name="units"/> board units around a world point, as a top-origin rectangle.</summary>
    static (int X, int Y, int W, int H) Around(World world, CapturedImage image, Vector3 at, float units)
    {
        var camera = world.FindFirst<Camera>()!;
        var centre = camera.WorldToScreenPoint(at);
        float unit = image.Height / (2f * camera.OrthographicSize);
        int half = (int)(units * unit / 2);
        int cx = (int)centre.X, cy = image.Height - 1 - (int)centre.Y;
        return (cx - half, cy - half, 2 * half, 2 * half);
    }

    static bool Golden(Rgba p) => p.R > 200 && p.G > 170 && p.B < 120;

    void AssertLooksSettled(World world, List<CapturedImage> early, CapturedImage arrived, CapturedImage settled, string load)
    {
        var place = world.FindFirst<InstalationPlaceSystem>()!.CurrentPlaceController!;
        var supply = world.FindFirst<PipesManager>()!.StartingPipes;
        for (int f = 0; f < early.Count; f++)
        {
            var image = early[f];
            // The top bar: the level's number and the coins, written by the level's start.
            // Still labels: even a changed digit is a few hundred pixels of this strip, so allow next to none.
            Assert.True(Changed(image, settled, 0, 20, image.Width, 80) * image.Width * 80 < 20, $"{load}, frame {f + 1}: the top bar differs from the settled level");
            // Where the pop-ups' boxes would stand (their titles, above the start band).
            Assert.True(Changed(image, settled, 100, 370, 340, 50) < 0.02, $"{load}, frame {f + 1}: the pop-up area differs from the settled level");
            // The next-place marker's golden frame runs round the first place from the first frame on.
            var camera = world.FindFirst<Camera>()!;
            var centre = camera.WorldToScreenPoint(place.Node.Position);
            int band = (int)(0.41f * image.Height / (2f * camera.OrthographicSize));
            foreach (var (dx, dy) in new[] { (0, band), (0, -band), (band, 0), (-band, 0) })
            {
                var p = image.AtScreen(centre.X + dx, centre.Y + dy);
                Assert.True(Golden(p), $"{load}, frame {f + 1}: no marker frame at ({dx}, {dy}) from the first place: drew {p}");
            }
        }
        var camera0 = world.FindFirst<Camera>()!;
        var places = world.FindAll<SupplyArrival>();
        Assert.NotEmpty(places);
        for (int f = 0; f < early.Count; f++)
        {
            var image = early[f];
            // The hill, the ground and the start banner are there from the first picture on.
            Assert.True(Changed(image, settled, 0, image.Height * 45 / 100, image.Width, image.Height * 22 / 100) < 0.03,
                $"{load}, picture {f + 1}: the hill or the start banner differs from the settled level");
            // A supply place is either not drawn yet (ground shows through) or drawn with its piece: never an empty ring.
            foreach (var pad in places)
            {
                var at = camera0.WorldToScreenPoint(pad.Node.Position);
                var p = image.AtScreen(at.X, at.Y);
                Assert.True(Grass(p) || Steel(p), $"{load}, picture {f + 1}: supply place {pad.Object.Name} drew {p}, neither ground nor its piece");
            }
        }
        // The supply arrives 0.1 s after the start and its rings grow round it for 0.15 s; from then on it is drawn as it stays.
        foreach (var piece in supply)
        {
            var (x, y, w, h) = Around(world, arrived, piece!.Node.Position, 0.9f);
            Assert.True(Changed(arrived, settled, x, y, w, h) < 0.05, $"{load}, 0.3 s in: supply piece {piece.Name} differs from the settled level");
        }
    }

    [WindowFact]
    public void No_frame_after_a_level_load_shows_the_level_before_it_has_started()
    {
        var (world, _) = Boot("first");
        var (early, arrived, settled) = FramesAfterLoad(world, null);
        Assert.Equal("level_01", world.Scene.Name);
        AssertLooksSettled(world, early, arrived, settled, "first scene to level 1");

        // Won: the win pop-up shows over level 1 and the coins are credited; Next loads level 2.
        world.FindFirst<PipesManager>()!.SignalBus.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
        for (int i = 0; i < 220; i++) _window.Host.Update(Frame);
        Assert.True(world.Find("Level Frame/Canvas/Win/Panel")!.ActiveSelf);
        (early, arrived, settled) = FramesAfterLoad(world, () => world.FindFirst<FinishLevelHandler>()!.OnPressNext());
        Assert.Equal("level_02", world.Scene.Name);
        AssertLooksSettled(world, early, arrived, settled, "Next");

        (early, arrived, settled) = FramesAfterLoad(world, () => world.FindFirst<FinishLevelHandler>()!.OnPressReplay());
        Assert.Equal("level_02", world.Scene.Name);
        AssertLooksSettled(world, early, arrived, settled, "Replay");

        // The level map opens a level as Next does.
        (early, arrived, settled) = FramesAfterLoad(world, () => world.LoadScene("level_03"));
        Assert.Equal("level_03", world.Scene.Name);
        AssertLooksSettled(world, early, arrived, settled, "the map");
    }

    static bool White(Rgba p) => p.R > 235 && p.G > 235 && p.B > 235;

    [WindowFact]
    public void On_the_first_landing_the_piece_marker_shows_only_round_the_landed_piece()
    {
        var (world, input) = Boot("level_01");
        for (int i = 0; i < 20; i++) Next();
        var manager = world.FindFirst<PipesManager>()!;
        var place = world.FindFirst<InstalationPlaceSystem>()!.CurrentPlaceController!;
        var camera = world.FindFirst<Camera>()!;
        var tap = camera.WorldToScreenPoint(manager.StartingPipes[2]!.Node.Position);
        input.Tap(new Vector2(tap.X, tap.Y));
        var rest = place.Node.Position + BoardAxes.Left;
        int landed = 0;
        for (int i = 0; i < 60 && landed < 15; i++)
        {
            var image = Next();
            var piece = world.FindAll<PipeController>().FirstOrDefault(p => p.Object.Name.StartsWith("Pipe ", StringComparison.Ordinal));
            if (piece == null || Vector3.Distance(piece.Node.Position, rest) > 1e-3f) continue;
            landed++;
            // The frame runs round the landed piece's cell...
            var (x, y, w, h) = Around(world, image, rest, 1f);
            Assert.True(image.Count(x, y, w, 4, White) > w / 3, $"frame {landed} after landing: no white frame along the top of the landed piece's cell");
            // ...and nowhere a cell below it, where the piece flew in from.
            var below = Around(world, image, rest - Vector3.UnitY, 1f);
            Assert.True(image.Count(below.X, below.Y, below.W, below.H, White) < 10, $"frame {landed} after landing: white marker pixels a cell below the piece");
        }
        Assert.Equal(15, landed);
    }

    static bool Hand(Rgba p) => Math.Abs(p.R - 255) < 14 && Math.Abs(p.G - 243) < 14 && Math.Abs(p.B - 176) < 14;

    [WindowFact]
    public void The_tutorial_hand_points_at_the_supply_then_at_the_landing_place_then_goes()
    {
        var (world, input) = Boot("level_01");
        CapturedImage image = Next();
        for (int i = 0; i < 20; i++) image = Next();
        var manager = world.FindFirst<PipesManager>()!;
        var first = world.FindFirst<InstalationPlaceSystem>()!.CurrentPlaceController!;
        var supply = manager.StartingPipes[2]!; // the slot with the most pieces
        int HandNear(CapturedImage picture, Vector3 at)
        {
            var (x, y, w, h) = Around(world, picture, at, 2f);
            return picture.Count(x, y, w, h, Hand);
        }
        Assert.True(HandNear(image, supply.Node.Position) > 500, "the hand is not beside the supply piece");
        Assert.True(HandNear(image, first.Node.Position) < 50, "the hand is on the board before the first tap");

        var camera = world.FindFirst<Camera>()!;
        var tap = camera.WorldToScreenPoint(supply.Node.Position);
        input.Tap(new Vector2(tap.X, tap.Y));
        for (int i = 0; i < 75; i++) image = Next(); // the hand hides for a second, then shows at its second spot
        Assert.True(HandNear(image, first.Node.Position) > 500, "the hand is not at the place where the piece landed");
        Assert.True(HandNear(image, supply.Node.Position) < 50, "the hand stayed at the supply");

        var board = camera.WorldToScreenPoint(first.Node.Position + BoardAxes.Left * 0.5f);
        input.Tap(new Vector2(board.X, board.Y));
        for (int i = 0; i < 75; i++) image = Next();
        Assert.True(image.Count(0, 0, image.Width, image.Height, Hand) < 50, "the hand is still showing after the second tap");
    }

    [WindowFact]
    public void Old_pipes_that_stood_there_from_the_start_look_unlike_the_players_pieces()
    {
        var (world, _) = Boot("level_10");
        CapturedImage image = Next();
        for (int i = 0; i < 20; i++) image = Next();
        var camera = world.FindFirst<Camera>()!;
        Rgba At(Vector3 p) { var s = camera.WorldToScreenPoint(p); return image.AtScreen(s.X, s.Y); }
        // The middle of a tube: the old upright pipe on the board, the player's straight in the supply.
        var old = At(world.Find("Board/Piece 2,3")!.Node.Position);
        var supply = world.FindFirst<PipesManager>()!.StartingPipes.First(p => p!.GetComponent<PipeController>()!.PipeType == Enums.PipeType.Straight)!;
        var steel = At(supply.Node.Position);
        Assert.True(old.R > old.G + 30 && old.R > old.B + 50, $"the old pipe is not rust-coloured: {old}");
        Assert.True(Math.Abs(steel.R - steel.B) < 40, $"the supply piece is not steel: {steel}");
    }
}
