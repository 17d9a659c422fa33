/*
 * Runs the "towers" scene in the shared window until a creature is in view, then checks one
 * captured frame by pixel colour. The live world says where the creature and the bars should be,
 * and the image must show the right colours there. World and UI positions count up from the bottom
 * while image rows count down from the top, so each y is flipped before sampling.
 */
using System.Numerics;
using Pipewright.Engine.Raylib;
using Pipewright.Game.TowerPrototype;

namespace Pipewright.Engine.Raylib.Tests;

/// <summary>The tower skirmish drawn in the window: units where they stand, and their hit-point bars over them.</summary>
[Collection(WindowCollection.Name)]
public sealed class TowerLooksTests
{
    readonly WindowFixture _window;

    public TowerLooksTests(WindowFixture window) => _window = window;

    static bool BarGreen(Rgba p) => p.G > 180 && p.R < 130 && p.B < 130;
    static bool CreatureOrange(Rgba p) => p.R > 140 && p.G > 50 && p.G < 150 && p.B < 100 && p.R > p.G + 40;

    [WindowFact]
    public void The_skirmish_draws_its_units_with_full_bars_over_them()
    {
        var world = Pipewright.GameBootstrap.CreateWorld(new Pipewright.BootstrapOptions());
        Assert.True(world.LoadSceneNow("towers"));
        _window.Host.Attach(world, new ScriptedInput());
        // Until the first creatures have walked down into view (below the line of controls).
        var camera = world.FindFirst<Camera>()!;
        // Y grows upwards, so this leaves out creatures in the top 120 pixels.
        bool InView(Enemy e) => !e.IsDead && camera.WorldToScreenPoint(e.Node.Position).Y < world.Input.ScreenHeight - 120;
        // Gives up after 900 steps, 15 simulated seconds; First below then throws.
        for (int i = 0; i < 900 && !world.FindAll<Enemy>().Any(InView); i++) _window.Host.Update(1f / 60f);
        var image = _window.Host.Capture();

        var creature = world.FindAll<Enemy>().First(InView);
        var at = camera.WorldToScreenPoint(creature.Node.Position + new Vector3(0, 0.6f, 0));
        int cx = (int)at.X, cy = image.Height - 1 - (int)at.Y;
        Assert.True(image.Count(cx - 15, cy - 15, 30, 30, CreatureOrange) > 20, $"a creature should be drawn at ({cx}, {cy})");

        var bars = world.FindAll<HpBar>().Where(b => b.Fraction == 1f && b.Bar != null && b.Bar.GetComponent<WorldAnchor>()!.IsShown).ToList();
        Assert.Contains(bars, b => b.GetComponentInParent<EngineTank>() != null);
        Assert.Contains(bars, b => b.GetComponentInParent<Enemy>() != null);
        int checkedBars = 0;
        foreach (var bar in bars)
        {
            var r = bar.Bar!.Find("Fill")!.GetComponent<UiRect>()!.ScreenRect;
            // Trims the bar's edge: 2 pixels at each side, 1 above and below. With r.Y = 800 and a
            // height of 8 in a 960-pixel image, y is 153 and h is 6, inside rows 152 to 159.
            int x = (int)r.X + 2, w = (int)r.Width - 4, h = Math.Max(1, (int)r.Height - 2), y = image.Height - (int)(r.Y + r.Height) + 1;
            if (x < 0 || y < 80 || x + w > image.Width || y + h > image.Height) continue; // off screen or under the controls
            Assert.True(Pixels.Share(image, x, y, w, h, BarGreen) > 0.6, $"the bar of {bar} should be drawn full at ({x}, {y})");
            checkedBars++;
        }
        Assert.True(checkedBars >= 4, $"only {checkedBars} bars were on screen"); // the tank, the towers, a castle, the creature
    }
}
