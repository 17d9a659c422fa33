using Pipewright.Engine;
using Pipewright.Game.Level;
using Pipewright.Game.Rules;
using Pipewright.Game.Stars;

namespace Pipewright.Content.Tests;

/// <summary>Stars for real wins: the recorded best, longer ways, the best kept, and a run whose pieces were turned otherwise.</summary>
public class StarsTests
{
    const string Frame = LevelBuilder.FrameName + "/";

    static Solution Recorded(string level) =>
        Solution.Parse(File.ReadAllText(Path.Combine(Repository.Content, "levels", level + ".solution")), level);

    static int Win(IReadOnlyList<Move> moves, int seed, string data, string level = "02")
    {
        using var session = LevelSession.Open(Repository.Content, "level_" + level, seed, data);
        session.Play(moves);
        Assert.True(session.Won, string.Join(", ", session.Finishes));
        var win = session.World.Find(Frame + "Canvas/Win")!.GetComponent<FinishView>()!;
        Assert.True(session.Host.StepUntil(() => win.IsShown, 240));
        int stars = session.World.FindFirst<LevelStars>()!.Stars;
        // The win pop-up shows this win's stars, and the coins are the flat amount whatever the stars.
        Assert.Equal(stars, session.World.Find(Frame + "Canvas/Win/Panel/Box/Stars")!.GetComponent<StarsView>()!.Shown);
        Assert.Equal("$100", session.World.Find(Frame + "Canvas/Win/Panel/Box/Earn/Amount")!.GetComponent<UiText>()!.Text);
        Assert.Empty(session.Errors);
        return stars;
    }

    static IReadOnlyList<Move> WithExtraTurns(Solution s, int extra) =>
        s.Moves.Select((m, i) => i == 0 ? m with { Turns = m.Turns + extra } : m).ToList();

    [Fact]
    public void The_best_way_earns_three_a_longer_two_a_much_longer_one_and_the_best_is_kept()
    {
        var data = Directory.CreateTempSubdirectory("pipewright-stars-").FullName;
        try
        {
            var best = Recorded("02");
            var key = Progress.StarsKey("level_02");
            var prefs = () => new Preferences(Path.Combine(data, Preferences.FileName), new Log());

            // Two more quarter turns of a straight piece end where they began: a longer win.
            Assert.Equal(2, Win(WithExtraTurns(best, 2), best.Seed, data));
            Assert.Equal(2, prefs().GetInt(key));
            // Four more: past the margin of three moves.
            Assert.Equal(1, Win(WithExtraTurns(best, 4), best.Seed, data));
            Assert.Equal(2, prefs().GetInt(key));
            Assert.Equal(3, Win(best.Moves, best.Seed, data));
            Assert.Equal(3, prefs().GetInt(key));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void The_fewest_moves_earn_three_stars_however_the_supply_pieces_were_turned()
    {
        // Another seed turns the supply pieces otherwise, so the fewest turns differ from the recorded run's.
        // Level 6's supply arrives by chance (levels 11-30 fix their arrivals).
        var map = MapParser.ReadFile(Repository.Map("06"));
        var recorded = Recorded("06");
        var turns = new List<int>();
        foreach (int seed in new[] { 2, 3, 7 })
        {
            List<Move> moves;
            using (var look = LevelSession.Open(Repository.Content, "level_06", seed))
                moves = Solver.Solve(map, look.ReadPieces(map))!.ToList();
            Assert.Equal(recorded.Moves.Count, moves.Count);
            turns.Add(moves.Sum(m => m.Turns));
            var data = Directory.CreateTempSubdirectory("pipewright-stars-").FullName;
            try { Assert.Equal(3, Win(moves, seed, data, "06")); }
            finally { Directory.Delete(data, true); }
        }
        Assert.Contains(turns, t => t != recorded.Moves.Sum(m => m.Turns));
    }
}
