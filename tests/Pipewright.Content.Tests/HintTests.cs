using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Level;
using Pipewright.Game.Rules;
using Pipewright.Game.Hints;

namespace Pipewright.Content.Tests;

/// <summary>The level screen's Hint, on the real levels: following it wins, a lost way is called lost, and asking changes nothing.</summary>
public class HintTests
{
    const string Frame = LevelBuilder.FrameName + "/";

    static Solution Recorded(string level) =>
        Solution.Parse(File.ReadAllText(Path.Combine(Repository.Content, "levels", level + ".solution")), level);

    static LevelHint Hint(LevelSession s) => s.World.FindFirst<LevelHint>()!;

    // A search runs off the frame: the test waits for it, not for some number of frames.
    static void AskAndWait(LevelSession s)
    {
        Hint(s).Show();
        Assert.True(s.Host.StepUntil(() => Hint(s).Answering != null || Hint(s).Shown != null, 200));
        Hint(s).Answering?.GetAwaiter().GetResult();
        s.Host.Step();
    }

    static HintAnswer Ask(LevelSession s)
    {
        s.Host.Step(); // the hint measures the level in its first frame with the supply standing
        return s.World.GetService<IHintAdvisor>()!.Advise(s.World, Hint(s).Picks);
    }

    // Plays what the hint says, one action at a time, until the level ends.
    static void FollowHints(LevelSession s, string level)
    {
        for (int step = 0; step < 60 && s.Finishes.Count == 0; step++)
        {
            var answer = Ask(s);
            switch (answer.Action)
            {
                case HintAction.Pick: s.Play(new Move(answer.Slot, 0)); break;
                case HintAction.Turn: s.Turn(); break;
                default: Assert.Fail($"level {level}, step {step}: the hint says {answer.Action}"); break;
            }
        }
        s.Host.StepUntil(() => s.Finishes.Count > 0, 90);
    }

    // One level a band of five; each starts from the level's start, a step along the recorded way, and
    // a step off it (a different first piece, where one keeps the level winnable).
    public static TheoryData<string, int, bool> BoardStates()
    {
        var data = new TheoryData<string, int, bool>();
        foreach (var level in new[] { "03", "08", "13", "16", "22", "29" })
        {
            data.Add(level, 0, false);
            data.Add(level, 2, false);
            data.Add(level, 1, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BoardStates))]
    public void Following_the_hint_wins(string level, int recordedMoves, bool detour)
    {
        var solution = Recorded(level);
        using var s = LevelSession.Open(Repository.Content, "level_" + level, solution.Seed);
        foreach (var move in solution.Moves.Take(recordedMoves)) s.Play(move);
        if (detour)
        {
            // The first pick the hint would not make but that still leaves a win, played as it lands.
            var advised = Ask(s);
            var other = Enumerable.Range(0, 3).Select(slot => new Move(slot, 0)).FirstOrDefault(m => m.Slot != advised.Slot && StillWinnable(level, solution, recordedMoves, m));
            if (other != default) s.Play(other);
        }
        FollowHints(s, level);
        Assert.True(s.Won, $"level {level}: {string.Join(", ", s.Finishes)}");
        Assert.Empty(s.Errors);
    }

    // Whether a pick of `move` after the first `recordedMoves` of the recorded way (the recorded seed's
    // pieces) leaves a win on the rules.
    static bool StillWinnable(string level, Solution solution, int recordedMoves, Move move)
    {
        using var probe = LevelSession.Open(Repository.Content, "level_" + level, solution.Seed);
        var map = MapParser.ReadFile(Repository.Map(level));
        var sim = Solver.Play(map, probe.ReadPieces(map), solution.Moves.Take(recordedMoves))!;
        return sim.Pick(move.Slot) && !sim.Lost && Advisor.Next(sim).Kind is HintKind.Pick or HintKind.Turn;
    }

    // Up to three moves from the start of a level that leave it neither won nor lost, with no win left.
    static List<Move>? DeadWay(string level)
    {
        using var s = LevelSession.Open(Repository.Content, "level_" + level, Recorded(level).Seed);
        var map = MapParser.ReadFile(Repository.Map(level));
        var pieces = s.ReadPieces(map);
        var all = Enumerable.Range(0, 3).SelectMany(slot => Enumerable.Range(0, 4).Select(turns => new Move(slot, turns))).ToArray();
        var ways = new List<List<Move>> { new() };
        for (int depth = 0; depth < 3; depth++)
        {
            var longer = new List<List<Move>>();
            foreach (var way in ways)
                foreach (var m in all)
                {
                    var next = way.Append(m).ToList();
                    var sim = Solver.Play(map, pieces, next);
                    if (sim == null || sim.Lost || sim.Won) continue;
                    if (Advisor.Next(sim).Kind == HintKind.NoWin) return next;
                    longer.Add(next);
                }
            ways = longer;
        }
        return null;
    }

    [Fact]
    public void A_board_that_has_lost_its_way_is_told_so_and_offered_Restart()
    {
        // A piece spent where another belongs can leave no win, though nothing is lost yet (a decoy
        // place, a tight supply). Find the fewest such moves on the rules, then make them in the game.
        var (level, dead) = new[] { "13", "21", "23", "24", "27" }.Select(l => (l, DeadWay(l))).First(w => w.Item2 != null);
        var solution = Recorded(level);
        using var s = LevelSession.Open(Repository.Content, "level_" + level, solution.Seed);
        s.Play(dead!);
        Assert.Empty(s.Finishes);

        AskAndWait(s);
        Assert.Equal(HintAction.NoWin, Hint(s).Shown!.Value.Action);
        Assert.Equal(LevelHint.NoWinText, s.World.Find(Frame + "Canvas/Advice/View/Label")!.GetComponent<UiText>()!.Text);
        Assert.True(s.World.Find(Frame + "Canvas/Advice/View/Restart")!.ActiveInHierarchy);
        Assert.False(s.World.Find(Frame + "Canvas/Advice/Hand")!.ActiveSelf);
    }

    [Fact]
    public void Asking_points_the_hand_and_changes_nothing_on_the_board()
    {
        var solution = Recorded("08");
        using var s = LevelSession.Open(Repository.Content, "level_08", solution.Seed);
        s.Play(solution.Moves[0]);
        var before = Board(s);

        // Asked while the board settles, the hint waits, then answers with the recorded way's next pick.
        Hint(s).Show();
        Assert.Null(Hint(s).Shown);
        Assert.True(s.Host.StepUntil(() => Hint(s).Shown != null, 200));
        var shown = Hint(s).Shown!.Value;
        Assert.Equal(new HintAnswer(HintAction.Pick, solution.Moves[1].Slot), shown);
        var hand = s.World.Find(Frame + "Canvas/Advice/Hand")!;
        Assert.True(hand.ActiveSelf);
        Assert.Same(s.Manager.StartingPipes[shown.Slot]!.Node, hand.GetComponent<WorldAnchor>()!.Target);
        Assert.Equal(LevelHint.PickText, s.World.Find(Frame + "Canvas/Advice/View/Label")!.GetComponent<UiText>()!.Text);
        Assert.Equal(before, Board(s));

        // The hand goes with the next pick.
        s.Play(solution.Moves[1]);
        Assert.False(hand.ActiveSelf);
        Assert.Empty(s.Errors);
    }

    // Every piece's place and turn, the counts and the current place: what the hint must leave alone.
    static string Board(LevelSession s) =>
        string.Join(";", s.World.FindAll<PipeController>().Select(p => $"{p.Node.Position}{p.Node.Rotation}"))
        + "|" + string.Join(",", s.World.FindAll<PipesCountUI>().SelectMany(c => c.Object.GetComponentsInChildren<UiText>()).Select(t => t.Text))
        + "|" + s.World.FindFirst<InstalationPlaceSystem>()!.CurrentPlaceController?.Object.Name;

    /// <summary>A home-made board of 10 x 10 places and a long supply of every kind, its drain walled off but for a standing pipe facing away.</summary>
    static BoardSimulation LargeOpenBoard()
    {
        var rows = Enumerable.Range(0, 10).Select(r => (r == 0 ? ">" : ".") + " " + string.Join(" ", Enumerable.Repeat("+", 10)) + " " + (r == 9 ? "T" : "."));
        var map = MapParser.Parse("supply: elbow 30, straight 30, elbow 30\nboard:\n" + string.Join("\n", rows) + "\n", "large.map");
        return new BoardSimulation(map, LevelPieces.FromMap(map));
    }

    // One press took about 8 s and allocated 4.1 GB in one frame.
    [Fact]
    public void A_hint_on_a_large_board_gives_up_within_its_memory_bound()
    {
        var board = LargeOpenBoard();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var hint = Advisor.Next(board, cancel: TestContext.Current.CancellationToken);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(HintKind.Unknown, hint.Kind);
        // The bound is checked between expansions: one expansion's boards may pass it, no more.
        Assert.True(allocated < Advisor.DefaultMaxBytes + (16 << 20), $"allocated {allocated >> 20} MiB");
        Assert.Equal(HintKind.Unknown, Advisor.Next(board, cancel: new CancellationToken(canceled: true)).Kind);
    }
}
