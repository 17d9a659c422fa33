using System.Globalization;
using System.Numerics;
using System.Text;
using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Level;
using Pipewright.Game.Rules;
using Pipewright.Game.Stars;

namespace Pipewright.Content.Tests;

/// <summary>
/// Undo puts the board back exactly as it stood before the last pick or turn — every piece's place,
/// rotation and water, the counts, the marked place, the newest piece, the supply, the pop-up — and
/// the game then agrees with the rules model played on the moves that are left.
/// </summary>
public class UndoTests
{
    const string Frame = LevelBuilder.FrameName + "/";

    // A pick is its supply place 0..2, a turn -1, as the undo keeps them.
    static IEnumerable<int> Actions(Solution solution) =>
        solution.Moves.SelectMany(m => new[] { m.Slot }.Concat(Enumerable.Repeat(BoardUndo.TurnMove, m.Turns)));

    static void Act(LevelSession s, int action)
    {
        if (action >= 0)
        {
            s.TapAt(s.Manager.StartingPipes[action]!.Node.Position);
            s.Host.StepSeconds(LevelSession.PickSettle);
        }
        else s.Turn();
        s.Host.StepSeconds(2f); // the water runs to its end
    }

    static BoardUndo Undo(LevelSession s) => s.World.FindFirst<BoardUndo>()!;

    [Theory]
    [InlineData("10")]
    [InlineData("18")]
    [InlineData("29")]
    public void Each_undo_returns_the_board_to_the_move_before_all_the_way_to_the_start(string level)
    {
        var solution = Solution.Parse(File.ReadAllText(Path.Combine(Repository.Content, "levels", level + ".solution")), level);
        var map = MapParser.ReadFile(Repository.Map(level), $"levels/{level}.map");
        using var s = LevelSession.Open(Repository.Content, "level_" + level, solution.Seed);
        var pieces = s.ReadPieces(map);
        // Every action but the winning last one, each followed by a snapshot of the scene.
        var actions = Actions(solution).ToList();
        actions.RemoveAt(actions.Count - 1);
        var before = new List<string> { Snapshot(s) };
        foreach (int action in actions)
        {
            Act(s, action);
            before.Add(Snapshot(s));
        }
        Assert.Equal(actions, Undo(s).Moves);

        // The button, U and Ctrl+Z in turn; each undo is whole within the frame it is asked in.
        for (int k = actions.Count; k > 0; k--)
        {
            switch (k % 3)
            {
                case 0: Press(s, "Canvas/Hud/Undo"); break;
                case 1: Key(s, Pipewright.Engine.Key.U); break;
                default:
                    s.Host.Input.KeyDown(Pipewright.Engine.Key.LeftControl);
                    Key(s, Pipewright.Engine.Key.Z);
                    s.Host.Input.KeyUp(Pipewright.Engine.Key.LeftControl);
                    break;
            }
            Assert.True(before[k - 1] == Snapshot(s), $"undo to {k - 1} of {string.Join(" ", actions)}, moves now {string.Join(" ", Undo(s).Moves)}, log {string.Join(" | ", s.Log.Errors.Take(1).Select(l => l.Text))}:\n{before[k - 1]}\n---\n{Snapshot(s)}");
            s.Host.StepSeconds(1f); // and it stays so: nothing left running from the undone moves
            Assert.Equal(before[k - 1], Snapshot(s));
            var sim = Solver.Play(map, pieces, []) ?? throw new InvalidOperationException();
            foreach (int a in actions.Take(k - 1)) { if (a >= 0) sim.Pick(a); else sim.Turn(); }
            RulesAgreementTests.Compare(s, sim, $"level {level}, after undoing to {k - 1} moves");
        }
        Assert.False(Undo(s).Undo()); // nothing left to undo
        Assert.Equal(before[0], Snapshot(s));

        // The board plays on from there to the recorded win.
        s.Play(solution.Moves);
        Assert.True(s.Won, string.Join(", ", s.Finishes));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void An_undone_loss_takes_its_pop_up_and_mark_away_and_the_level_can_still_be_won()
    {
        // Level 4: the second straight lands across at the corner and loses.
        var solution = Solution.Parse(File.ReadAllText(Path.Combine(Repository.Content, "levels", "04.solution")), "04");
        using var s = LevelSession.Open(Repository.Content, "level_04", solution.Seed);
        Act(s, 0);
        var afterFirst = Snapshot(s);
        Act(s, 0);
        Assert.True(s.Lost);
        var lose = s.World.Find(Frame + "Canvas/Lose")!.GetComponent<FinishView>()!;
        Assert.True(lose.IsShown);

        Key(s, Pipewright.Engine.Key.U);
        Assert.False(lose.IsShown);
        Assert.False(s.Manager.Lost);
        Assert.False(s.World.FindFirst<Pipewright.Game.Water.DataHandler>()!.LossMarker!.ActiveSelf);
        Assert.Equal(afterFirst, Snapshot(s));

        // Undo the loss's pick before its pop-up came: the pop-up never comes.
        s.Finishes.Clear();
        s.TapAt(s.Manager.StartingPipes[0]!.Node.Position);
        s.Host.StepSeconds(LevelSession.PickSettle);
        Assert.True(s.Lost);
        Key(s, Pipewright.Engine.Key.U);
        s.Host.StepSeconds(2f);
        Assert.False(lose.IsShown);
        Assert.Equal(afterFirst, Snapshot(s));

        // Back to the start and the recorded way wins.
        Key(s, Pipewright.Engine.Key.U);
        s.Finishes.Clear();
        s.Play(solution.Moves);
        Assert.True(s.Won, string.Join(", ", s.Finishes));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void Undo_after_a_win_does_nothing_and_the_stars_count_the_undone_moves()
    {
        var solution = Solution.Parse(File.ReadAllText(Path.Combine(Repository.Content, "levels", "10.solution")), "10");
        using var s = LevelSession.Open(Repository.Content, "level_10", solution.Seed);
        // One pick and one turn taken back before the recorded way: two moves more than the best.
        Act(s, solution.Moves[0].Slot);
        Act(s, BoardUndo.TurnMove);
        Key(s, Pipewright.Engine.Key.U);
        Key(s, Pipewright.Engine.Key.U);
        s.Play(solution.Moves);
        Assert.True(s.Won);
        s.Host.StepSeconds(2f);
        var won = Snapshot(s);
        Assert.False(Undo(s).CanUndo);
        Assert.False(Undo(s).Undo());
        Key(s, Pipewright.Engine.Key.U);
        Assert.Equal(won, Snapshot(s));
        Assert.Single(s.Finishes);

        var stars = s.World.FindFirst<LevelStars>()!;
        Assert.Equal(2, stars.Stars);
        var rating = s.World.Find(Frame + "Canvas/Win/Panel/Box/Rating")!.GetComponent<UiText>()!.Text;
        int picks = solution.Moves.Count + 1, turns = solution.Moves.Sum(m => m.Turns) + 1;
        Assert.Equal(LevelStars.RatingLine(picks, turns, solution.Moves.Count, solution.Moves.Sum(m => m.Turns)), rating);
        Assert.Contains("undone", rating);
    }

    // The key goes down in the next frame, which is all the undo needs.
    static void Key(LevelSession s, Pipewright.Engine.Key key)
    {
        s.Host.Input.KeyTap(key);
        s.Host.Step(1);
    }

    static void Press(LevelSession s, string path)
    {
        var rect = s.World.Find(Frame + path)!.GetComponent<UiRect>()!.ScreenRect;
        s.Host.Input.Tap(rect.Center);
        s.Host.Step(2); // a button acts on the release
    }

    // Everything a player can see of the board, and the states behind it, as text.
    static string Snapshot(LevelSession s)
    {
        var world = s.World;
        var manager = s.Manager;
        var b = new StringBuilder();
        var supply = manager.StartingPipes;
        var board = world.FindAll<PipeController>().Where(p => !supply.Contains(p.Object))
            .OrderBy(p => p.Node.Position.Y).ThenBy(p => p.Node.Position.Z).ThenBy(p => p.Node.Position.X);
        foreach (var p in board)
        {
            b.Append(Vec(p.Node.Position)).Append(' ').Append(Quat(p.Node.Rotation)).Append(' ')
                .Append(p.NodeStatus).Append(' ').Append(p.PipeWaterFillingStatus).Append(" lines");
            foreach (var line in p.Object.GetComponentsInChildren<LineRenderer>(includeInactive: true))
                b.Append(' ').Append(line.Object.ActiveSelf ? Vec(line.GetPosition(0)) + ">" + Vec(line.GetPosition(1)) : "-");
            b.Append('\n');
        }
        for (int i = 1; i <= 3; i++) b.Append("count ").Append(manager.CountOf(i)).Append(' ').Append(supply[i - 1]?.ActiveSelf).Append(' ')
            .Append(supply[i - 1]?.GetComponent<BoxCollider>()?.Enabled).Append('\n');
        b.Append("placed ").AppendJoin(", ", manager.PlacedPipes.Select(p => Vec(p.Node.Position))).Append('\n');
        var places = world.FindFirst<InstalationPlaceSystem>()!;
        b.Append("current ").Append(places.CurrentPlaceController?.Object.Name).Append(" turns ").Append(places.CurrentPipeController is { } c ? Vec(c.Node.Position) : "-").Append('\n');
        var data = world.FindFirst<Pipewright.Game.Water.DataHandler>()!;
        b.Append("next ").Append(data.EnabledNext!.Object.ActiveSelf).Append(' ').Append(Vec(data.EnabledNext.Node.Position)).Append('\n');
        b.Append("over ").Append(manager.LevelOver).Append(" lost ").Append(manager.Lost).Append(" loss mark ").Append(data.LossMarker?.ActiveSelf)
            .Append(" lose pop-up ").Append(world.Find(Frame + "Canvas/Lose")!.GetComponent<FinishView>()!.IsShown).Append('\n');
        b.Append("hint ").Append(world.FindFirst<TurnHint>()?.IsShown).Append('\n');
        return b.ToString();
    }

    static string Vec(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R},{v.Y:R},{v.Z:R})");
    static string Quat(Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"[{q.X:R},{q.Y:R},{q.Z:R},{q.W:R}]");
}
