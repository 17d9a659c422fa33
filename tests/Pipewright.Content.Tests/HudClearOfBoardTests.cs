using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Rules;

namespace Pipewright.Content.Tests;

/// <summary>On every level, in every window shape, the top bar's buttons and labels cover no cell of the board, the tap or the drain.</summary>
public class HudClearOfBoardTests
{
    const string Frame = LevelBuilder.FrameName + "/";

    public static TheoryData<string> Levels() => PlaythroughTests.Levels();

    // The default window, a landscape one, a narrow one and a tall phone's shape.
    static readonly (int Width, int Height)[] Windows = [(540, 960), (1280, 720), (400, 960), (720, 1600)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_top_bar_leaves_the_whole_board_in_view_below_it(string level)
    {
        foreach (var (width, height) in Windows)
        {
            var host = LevelSession.CreateHost(Repository.Content, LevelCheck.DefaultSeed);
            host.Input.ScreenWidth = width;
            host.Input.ScreenHeight = height;
            Assert.True(host.World.LoadSceneNow("level_" + level));
            using var session = LevelSession.Follow(host);
            host.Step(2);

            var bar = session.World.Find(Frame + "Canvas/Hud")!.Children
                .Where(o => o.ActiveInHierarchy && o.GetComponent<UiRect>() != null)
                .Select(o => (o.Name, Rect: o.GetComponent<UiRect>()!.ScreenRect)).ToList();
            Assert.NotEmpty(bar);
            foreach (var cell in session.World.Find("Board")!.Children)
            {
                var (low, high) = CellOnScreen(session.Camera, cell.Node.Position);
                Assert.True(low.X >= 0 && high.X <= width && low.Y >= 0 && high.Y <= height, $"level {level}, {width}x{height}: {cell.Name} is off the screen");
                foreach (var (name, rect) in bar)
                {
                    bool overlaps = low.X < rect.X + rect.Width && high.X > rect.X && low.Y < rect.Y + rect.Height && high.Y > rect.Y;
                    Assert.False(overlaps, $"level {level}, {width}x{height}: {name} {rect} covers {cell.Name} {low} {high}");
                }
            }
            Assert.Empty(session.Errors);
        }
    }

    // The screen box of the cell a board object stands in, one unit square.
    static (Vector2 Low, Vector2 High) CellOnScreen(Camera camera, Vector3 at)
    {
        var a = camera.WorldToScreenPoint(at + new Vector3(0, 0.5f, 0.5f));
        var b = camera.WorldToScreenPoint(at - new Vector3(0, 0.5f, 0.5f));
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }
}
