using Pipewright.Engine;
using Pipewright.Game.Rules;

namespace Pipewright.Content.Tests;

/// <summary>A level in a window wider or narrower than the portrait screen it is laid out for still shows the whole board, with the counts and the hand on their pieces.</summary>
public class WindowShapeTests
{
    const string Frame = LevelBuilder.FrameName + "/";

    [Theory]
    [InlineData("01", 540, 960)]
    [InlineData("01", 1280, 720)]
    [InlineData("01", 480, 1000)]
    [InlineData("09", 1600, 900)]
    [InlineData("09", 400, 960)]
    public void The_board_fits_and_the_counts_and_hand_stay_on_their_pieces(string level, int width, int height)
    {
        var map = MapParser.ReadFile(Repository.Map(level));
        var host = LevelSession.CreateHost(Repository.Content, LevelCheck.DefaultSeed);
        host.Input.ScreenWidth = width;
        host.Input.ScreenHeight = height;
        Assert.True(host.World.LoadSceneNow("level_" + level));
        using var session = LevelSession.Follow(host);
        session.Host.Step(2);

        // Every cell of the board, source and drain included, is on the screen with room to spare.
        foreach (var o in session.World.Find("Board")!.Children)
        {
            var p = session.Camera.WorldToScreenPoint(o.Node.Position);
            Assert.InRange(p.X, 0.05f * width, 0.95f * width);
            Assert.InRange(p.Y, 0.05f * height, 0.95f * height);
        }

        for (int i = 0; i < 3; i++)
        {
            var piece = session.Camera.WorldToScreenPoint(session.Manager.StartingPipes[i]!.Node.Position);
            var count = session.World.Find(Frame + $"Canvas/Counts/{i + 1}")!.GetComponent<UiRect>()!.ScreenRect;
            Assert.InRange(piece.X, count.X, count.X + count.Width);
            Assert.InRange(count.Y + count.Height, piece.Y - 0.15f * height, piece.Y); // just below the piece
        }

        if (map.Tutorial)
        {
            var piece = session.Camera.WorldToScreenPoint(session.Manager.StartingPipes[LevelBuilder.TutorialSlot(map)]!.Node.Position);
            var hand = session.World.Find(Frame + "Canvas/Tutorial/Hand")!.GetComponent<UiRect>()!.ScreenRect;
            Assert.InRange(piece.X, hand.X - hand.Width, hand.X + hand.Width);
            Assert.InRange(piece.Y, hand.Y, hand.Y + 2 * hand.Height);
        }
        Assert.Empty(session.Errors);
    }
}
