/*
 * Plays levels headless through the real game, from recorded solutions, and checks what a player
 * would see and what gets stored. Each solution test reads a `.solution` file, creates a host with
 * the seed it names, loads the scene, and only then follows it with a `LevelSession` that replays
 * the moves. One test loads the built scenes and goes on to the pop-up, Next and the preferences;
 * another builds two levels from their maps while running. The last two compare screen positions
 * of the tutorial hand and the supply counts with the pieces they belong to.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Level;
using Pipewright.Game.Rules;

namespace Pipewright.Content.Tests;

/// <summary>Each level's recorded solution, played through the whole game: the win, the pop-up, Next and what is stored.</summary>
public class PlaythroughTests
{
    const string Frame = LevelBuilder.FrameName + "/";

    /// <summary>
    /// One case per map in the content folder, so a new map joins by itself but also needs a
    /// `.solution` beside it. The rules and soak tests take the same names and parse them as
    /// integers, so a map's file name must be a number such as 07.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var map in LevelCheck.Maps(Repository.Content)) data.Add(Path.GetFileNameWithoutExtension(map));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_recorded_solution_wins_and_Next_loads_the_following_level(string level)
    {
        var solution = Solution.Parse(File.ReadAllText(Path.Combine(Repository.Content, "levels", level + ".solution")), level);
        var host = LevelSession.CreateHost(Repository.Content, solution.Seed);
        var world = host.World;
        int index = world.Scenes.IndexOf("level_" + level);
        // Levels start at build index 1; the scene at index 0 comes before them.
        Assert.True(index >= 1);
        Assert.True(world.LoadSceneNow(index));
        using var session = LevelSession.Follow(host);

        session.Play(solution.Moves);
        Assert.True(session.Won, $"level {level}: {string.Join(", ", session.Finishes)}");
        Assert.Single(session.Finishes);

        // 3 s after the win signal the coins are credited and the win pop-up shows.
        var win = world.Find(Frame + "Canvas/Win")!.GetComponent<FinishView>()!;
        // 240 steps is only the limit: the wait ends as soon as the pop-up shows.
        Assert.True(host.StepUntil(() => win.IsShown, 240));
        Assert.False(world.Find(Frame + "Canvas/Lose")!.GetComponent<FinishView>()!.IsShown);
        Assert.Equal("$100", world.Find(Frame + "Canvas/Win/Panel/Box/Earn/Amount")!.GetComponent<UiText>()!.Text);

        // Tap Next where it shows on the screen.
        var next = world.Find(Frame + "Canvas/Win/Panel/Box/Button")!.GetComponent<UiRect>()!.ScreenRect.Center;
        host.Input.Tap(new Vector2(next.X, next.Y));
        host.Step(4);

        // With 20 scenes, index 18 expects 19, while index 19 has nothing after it and gets -1,
        // which selects the range check below.
        int following = index + 1 < world.Scenes.Count ? index + 1 : -1;
        if (following > 0) Assert.Equal(following, world.Scene.BuildIndex);
        else Assert.InRange(world.Scene.BuildIndex, 1, world.Scenes.Count - 1); // after the last level: a random one
        // Index is at least 1, so the expected value is at least 2 and the default of 1 can't pass
        // for a stored one. After the last level the stored number equals the scene count,
        // although a random level was loaded.
        Assert.Equal(index + 1, world.Preferences.GetInt("CurrentScene", 1));
        Assert.Equal(2, world.Preferences.GetInt("TotalFinishedScenes", 1));
        Assert.Equal(100, world.Preferences.GetInt("PlayerMoney", 0));
        Assert.Empty(session.Errors);
    }

    [Theory]
    [InlineData("01")]
    [InlineData("18")]
    public void A_level_built_from_its_map_at_load_time_plays_as_the_built_scene(string level)
    {
        var solution = Solution.Parse(File.ReadAllText(Path.Combine(Repository.Content, "levels", level + ".solution")), level);
        var map = MapParser.ReadFile(Repository.Map(level), $"levels/{level}.map");
        var host = LevelSession.CreateHost(Repository.Content, solution.Seed);
        var library = host.World.GetService<ContentLibrary>()!;
        // The scene is passed as an object instead of by build index, with the same seed and moves
        // as the built level.
        Assert.True(host.World.LoadSceneNow(new MapScene(library, "level_" + level, map, $"levels/{level}.map")));
        using var session = LevelSession.Follow(host);

        session.Play(solution.Moves);
        Assert.True(session.Won, $"level {level}: {string.Join(", ", session.Finishes)}");
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void The_first_level_points_at_the_supply_piece_to_tap()
    {
        var map = MapParser.ReadFile(Repository.Map("01"));
        Assert.True(map.Tutorial);
        using var session = LevelSession.Open(Repository.Content, "level_01", LevelCheck.DefaultSeed);
        var hand = session.World.Find(Frame + "Canvas/Tutorial/Hand")!.GetComponent<UiRect>()!;
        session.Host.Step(2);
        Assert.True(hand.Object.ActiveSelf);
        var supply = session.Manager.StartingPipes[LevelBuilder.TutorialSlot(map)]!;
        var onScreen = session.Camera.WorldToScreenPoint(supply.Node.Position);
        var rect = hand.ScreenRect;
        // The hand sits just below and right of the piece, touching it.
        Assert.InRange(onScreen.X, rect.X - rect.Width, rect.X + rect.Width);
        // Screen Y grows upwards, so `rect.Y` is the hand's lower edge. For a hand 100 by 100 at
        // (500, 300), the piece may lie at X 400 to 600 and Y 300 to 500.
        Assert.InRange(onScreen.Y, rect.Y, rect.Y + 2 * rect.Height);
    }

    [Fact]
    public void A_level_without_the_tutorial_shows_no_hand_and_its_counts_sit_under_the_supply()
    {
        var map = MapParser.ReadFile(Repository.Map("03"));
        Assert.False(map.Tutorial);
        using var session = LevelSession.Open(Repository.Content, "level_03", LevelCheck.DefaultSeed);
        session.Host.Step(2);
        Assert.False(session.World.Find(Frame + "Canvas/Tutorial")!.ActiveInHierarchy);
        for (int i = 0; i < 3; i++)
        {
            // The count objects are named from 1, while `Supply` and `StartingPipes` are indexed
            // from 0.
            var count = session.World.Find(Frame + $"Canvas/Counts/{i + 1}")!;
            Assert.Equal(map.Supply[i].Count.ToString(System.Globalization.CultureInfo.InvariantCulture), count.GetComponent<UiText>()!.Text);
            var piece = session.Camera.WorldToScreenPoint(session.Manager.StartingPipes[i]!.Node.Position);
            var rect = count.GetComponent<UiRect>()!.ScreenRect;
            Assert.InRange(piece.X, rect.X, rect.X + rect.Width);
            // The upper edge of the text may be at most 120 pixels under the piece's position: for
            // a piece at Y 400, between 280 and 400.
            Assert.InRange(rect.Y + rect.Height, piece.Y - 120, piece.Y); // just below the piece
        }
    }
}
