/*
 * Plays and draws whole screens through the shared window, then reads the captured pixels to see
 * what a player would see. One test wins level 1 from a script of taps and looks for three lit
 * stars; the other opens the level map with preset progress and samples its tiles and stars. The
 * world's objects tell where to look and what state to expect, and the picture must agree.
 */
using Pipewright.Engine.Raylib;
using Pipewright.Game.Level;
using Pipewright.Game.Map;
using Pipewright.Game.Stars;

namespace Pipewright.Engine.Raylib.Tests;

/// <summary>The game's own screens in the window: a level won without an audio device, its stars, and the level map.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameScreensTests
{
    const string Frame = "Level Frame/";
    readonly WindowFixture _window;

    public GameScreensTests(WindowFixture window) => _window = window;

    static readonly Color Gold = new(1f, 0.835f, 0.29f);

    // A star glyph's middle is filled: sample a small square at its centre.
    static bool LitStar(CapturedImage image, UiRect star)
    {
        var c = star.ScreenRect.Center;
        // Screen positions count up from the bottom and image rows down from the top, so in a
        // picture 960 high a centre at 100 is row 859.
        int x = (int)c.X, y = image.Height - 1 - (int)c.Y;
        // More than half of the 49 pixels must be near gold, which leaves room for soft edges and
        // a centre a little off.
        return Pixels.Share(image, x - 3, y - 3, 7, 7, p => Pixels.Near(p, Gold, 40)) > 0.5;
    }

    [WindowFact]
    public void A_level_is_won_in_the_window_without_an_audio_device_and_the_pop_up_shows_its_stars()
    {
        var log = new Log();
        using var lines = log.Capture();
        var world = Pipewright.GameBootstrap.CreateWorld(new Pipewright.BootstrapOptions { Log = log });
        using var audio = RaylibAudio.TryOpen(log);
        if (audio != null) world.Audio.Output = audio;
        else
        {
            // Where there is no device: one line saying so, nothing louder.
            Assert.Single(lines.Lines, l => l.Text.StartsWith("No audio device", StringComparison.Ordinal));
            Assert.Empty(lines.Warnings.Concat(lines.Errors));
        }
        Assert.True(world.LoadSceneNow("level_01"));
        var script = Pipewright.InputScript.Parse("0.5s tap @Supply/3\n1.8s tap @Supply/3\n3.1s tap @Supply/3\n");
        _window.Host.Attach(world, new Pipewright.ScriptPlayer(world, script));
        var win = world.Find(Frame + "Canvas/Win")!.GetComponent<FinishView>()!;
        // Gives up after 600 frames, ten seconds of game time, so a level that is not won fails
        // the next assertion instead of hanging.
        for (int i = 0; i < 600 && !win.IsShown; i++)
        {
            _window.Host.Update(1f / 60f);
            _window.Host.Draw();
        }
        Assert.True(win.IsShown);
        var image = _window.Host.Capture();

        Assert.Equal(3, world.FindFirst<LevelStars>()!.Stars);
        foreach (var n in new[] { "1", "2", "3" })
            Assert.True(LitStar(image, world.Find(Frame + "Canvas/Win/Panel/Box/Stars/" + n)!.GetComponent<UiRect>()!), $"star {n} is not lit");
        Assert.Empty(lines.Errors);
        // The audio is disposed on leaving the method, so the world is given the silent output
        // first and does not keep a disposed one.
        world.Audio.Output = SilentAudioOutput.Instance;
    }

    [WindowFact]
    public void The_level_map_draws_every_tile_open_or_locked_with_the_stars_won()
    {
        var world = Pipewright.GameBootstrap.CreateWorld(new Pipewright.BootstrapOptions());
        // Progress is written before the scene loads, so the map finds it there when it starts.
        world.Preferences.SetInt(SceneProgression.CurrentSceneKey, 5);
        world.Preferences.SetInt(Progress.StarsKey("level_01"), 2);
        Assert.True(world.LoadSceneNow(LevelMapLink.SceneName));
        _window.Host.Attach(world, new ScriptedInput());
        _window.Host.Update(1f / 60f);
        var image = _window.Host.Capture();

        var map = world.FindFirst<LevelMap>()!;
        Assert.Equal(30, map.Tiles.Count);
        var background = world.FindFirst<Camera>()!.Background;
        var open = new Color(0x3f / 255f, 0x6f / 255f, 0x9f / 255f);
        foreach (var tile in map.Tiles)
        {
            // A strip inside the tile's left edge, clear of its texts.
            var r = tile.Object.GetComponent<UiRect>()!.ScreenRect;
            // The strip starts 6 pixels in from the left edge and 20 rows below the tile's top;
            // being 40 shorter than the tile, it also stops 20 rows above the bottom.
            int x = (int)r.X + 6, y = image.Height - (int)(r.Y + r.Height) + 20;
            // An open tile must match the open colour. A locked one only has to differ from both
            // that colour and the background, so its exact shade is free to change.
            Func<Rgba, bool> filled = tile.IsLocked ? p => !Pixels.Near(p, background, 4) && !Pixels.Near(p, open, 12) : p => Pixels.Near(p, open, 12);
            Assert.True(Pixels.Share(image, x, y, 8, (int)r.Height - 40, filled) > 0.9, $"tile {tile.BuildIndex} ({(tile.IsLocked ? "locked" : "open")}) is not drawn");
        }
        var stars = world.Find("Canvas/Grid/Level 1/Stars")!;
        Assert.True(LitStar(image, stars.Find("1")!.GetComponent<UiRect>()!));
        Assert.True(LitStar(image, stars.Find("2")!.GetComponent<UiRect>()!));
        // Two stars were stored for level 1, so the third must stay unlit.
        Assert.False(LitStar(image, stars.Find("3")!.GetComponent<UiRect>()!));
    }
}
