/*
 * Checks the running game against `BoardSimulation` by giving both the same seeded random moves.
 * The two theories differ only in where the map comes from and how its scene is loaded; both hand
 * over to `RandomPlay`, which starts game after game until its move budget is spent. Each game
 * builds a fresh model from the pieces the loaded session really holds, then moves the model first
 * and the game second. `Compare` runs before the first move and after every move, and translates
 * world positions to cells through `CellOf`.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Rules;

namespace Pipewright.Content.Tests;

/// <summary>
/// The game's board and the rules model must never tell a player different things. Random play — picks
/// of any supply place, open or not, and turns — runs on the real game headless and on the model side
/// by side, and after every move what the board shows (won, lost, supply open, the marked place, the
/// newest piece, every piece and how it is turned) must be what the model says. Seeds are fixed, so a
/// failure replays; it names the level, the seed and the moves.
/// </summary>
public class RulesAgreementTests
{
    /// <summary>
    /// Counted over all games on a board, not per game, so the last game may be cut off before it
    /// is won or lost.
    /// </summary>
    const int MovesPerBoard = 2000;

    public static TheoryData<string> Levels() => PlaythroughTests.Levels();

    /// <summary>Small boards that put each rule on its own: gaps, rocks, standing pipes, far drains, loops, edges.</summary>
    public static readonly Dictionary<string, string> SmallBoards = new()
    {
        ["gap"] = "supply: straight 4, elbow 4, straight 2\nboard:\n. + . . .\n> + . + T\n. + + + .",
        ["rocks"] = "supply: elbow 5, straight 3, elbow 2\nboard:\n. + # + .\n> + + + #\n# + # + T",
        ["standing"] = "supply: straight 3, elbow 3, straight 2\nboard:\n> + 7 . .\n. + | + T\n. + L - J",
        ["far drain"] = "supply: straight 3, elbow 3, straight 3\nboard:\n> + . . T\n. + . . .\n. + + + .",
        ["loop"] = "supply: elbow 6, straight 3, elbow 3\nboard:\n> + + + .\n. + F + T\n. + + + .",
        ["edge"] = "supply: elbow 3, straight 2, elbow 1\nboard:\nv . .\n+ + T",
    };

    /// <summary>
    /// Only the name goes to the test, which looks the board up again, so a failing case is listed
    /// by a short name.
    /// </summary>
    public static TheoryData<string> Small() => new(SmallBoards.Keys);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Random_play_on_a_level_shows_what_the_rules_say(string level)
    {
        var map = MapParser.ReadFile(Repository.Map(level), $"levels/{level}.map");
        // Each level gets its own seed: level 07 plays with 107.
        RandomPlay(map, world => world.LoadSceneNow("level_" + level), level, 100 + int.Parse(level, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [MemberData(nameof(Small))]
    public void Random_play_on_a_small_board_shows_what_the_rules_say(string name)
    {
        var map = MapParser.Parse(SmallBoards[name], name + ".map");
        // The seed follows from the length of the name: "gap" gives 3 * 31 = 93. Renaming a board
        // to another length therefore changes the moves it is played with.
        RandomPlay(map, world => world.LoadSceneNow(new MapScene(world.GetService<ContentLibrary>()!, "level_" + name, map, name)), name, name.Length * 31);
    }

    static void RandomPlay(BoardMap map, Func<World, bool> load, string name, int seed)
    {
        var host = LevelSession.CreateHost(Repository.Content, seed);
        // One generator serves all games on the board, so a later game can only be repeated by
        // running the earlier ones first.
        var random = new Random(seed);
        int moves = 0, games = 0;
        // Pieces the map itself puts on the board. Each lengthens the wait after an accepted move
        // by 0.1 s: with five, a pick gets 1.05 + 0.5 = 1.55 s and a turn 1.0 s.
        var standing = map.Cells.Cast<MapCell>().Count(c => c.Kind == CellKind.Piece);
        while (moves < MovesPerBoard)
        {
            Assert.True(load(host.World), name);
            using var session = LevelSession.Follow(host);
            // The pieces are read from the loaded scene, so this must come after the load and be
            // repeated for each game.
            var sim = new BoardSimulation(map, session.ReadPieces(map));
            var played = new List<string>();
            games++;
            string Where() => $"{name}, seed {seed}, game {games}: {string.Join(", ", played)}";
            Compare(session, sim, Where());
            while (moves < MovesPerBoard && !sim.Won && !sim.Lost)
            {
                // 0 to 2 pick that supply place and 3 or 4 turn the newest piece, so about three
                // moves in five are picks.
                int action = random.Next(5);
                if (action < 3)
                {
                    played.Add($"pick {action + 1}");
                    // The model goes first because its answer decides how long the game is
                    // stepped. The tap is made even when the model refuses, as long as the supply
                    // place holds a piece.
                    bool picked = sim.Pick(action);
                    if (session.Manager.StartingPipes[action] is { } supply) session.TapAt(supply.Node.Position);
                    // A pick that the model refuses must do nothing in the game either.
                    host.StepSeconds(picked ? 1.05f + 0.1f * standing : 0.2f);
                }
                else
                {
                    played.Add("turn");
                    bool turned = sim.Turn();
                    // Before the first pick there is no newest piece and so nowhere to tap; the
                    // turn still counts as a move.
                    if (sim.CurrentPiece is { } at) session.TapAt(BoardLayout.PlaceAt(at.Row, at.Column) + BoardAxes.Left * 0.5f);
                    host.StepSeconds(turned ? 0.5f + 0.1f * standing : 0.2f);
                }
                moves++;
                Compare(session, sim, Where());
            }
            Assert.Empty(session.Errors);
        }
    }

    internal static void Compare(LevelSession session, BoardSimulation sim, string where)
    {
        var manager = session.Manager;
        var world = session.World;
        // `LevelOver` is set by either ending, so a win is read as over without being lost.
        bool lost = manager.Lost, won = manager.LevelOver && !lost;
        Assert.True((sim.Won, sim.Lost) == (won, lost), $"{where}: the rules say won {sim.Won}, lost {sim.Lost}; the board shows won {won}, lost {lost}");
        // Once a game has ended only the outcome is compared, not the supply, the marker or the
        // pieces.
        if (won || lost) return;

        bool open = world.FindFirst<Game.Water.DataHandler>()!.EnabledNext!.Object.ActiveSelf;
        Assert.True(sim.SupplyOpen == open, $"{where}: the rules say the supply is {(sim.SupplyOpen ? "open" : "closed")}; the board's marker says otherwise");
        for (int i = 0; i < 3; i++)
            if (manager.StartingPipes[i] is { ActiveSelf: true } piece)
                Assert.True(piece.GetComponent<BoxCollider>()!.Enabled == open, $"{where}: supply piece {i + 1} is pickable {!open}");
        // The marked place is compared only while the supply is open.
        if (open)
        {
            var place = world.FindFirst<InstalationPlaceSystem>()!.CurrentPlaceController!;
            Assert.True(sim.CurrentPlace == CellOf(world, place.Node.Position), $"{where}: the rules mark {sim.CurrentPlace}, the board {CellOf(world, place.Node.Position)}");
        }
        // The last entry of `PlacedPipes` is the newest piece. With none placed this is null,
        // which must match a null `CurrentPiece`.
        var newest = manager.PlacedPipes.Count > 0 ? CellOf(world, manager.PlacedPipes[^1].Node.Position + BoardAxes.Right) : ((int, int)?)null;
        Assert.True(sim.CurrentPiece == newest, $"{where}: the rules' newest piece is {sim.CurrentPiece}, the board's {newest}");

        var supply = manager.StartingPipes;
        var board = new Dictionary<(int, int), HashSet<Side>>();
        foreach (var piece in world.FindAll<PipeController>())
        {
            // `FindAll` also returns the pieces waiting in the supply, which are on no cell.
            if (supply.Contains(piece.Object)) continue;
            var cell = CellOf(world, piece.Node.Position + BoardAxes.Right);
            // Openings are kept as a set of sides, so the order of a piece's connections doesn't
            // matter.
            board[cell] = piece.ConnectionControllers.Select(c => BoardLayout.SideOf(c.Direction)).ToHashSet();
        }
        for (int r = 0; r < sim.Map.Rows; r++)
            for (int c = 0; c < sim.Map.Columns; c++)
            {
                var rules = sim.OpeningsAt(r, c);
                bool has = board.TryGetValue((r, c), out var real);
                // `OpeningsAt` gives null for a cell without a piece, so this catches a piece
                // missing on either side.
                Assert.True(has == (rules != null), $"{where}: cell {r},{c} holds a piece in {(has ? "the game" : "the rules")} only");
                if (has) Assert.True(real!.SetEquals(rules!), $"{where}: cell {r},{c} opens {string.Join("+", real)} in the game, {string.Join("+", rules!)} in the rules");
            }
    }

    /// <summary>
    /// Rows run along -Y and columns along -Z from the Board object, or from the origin if there is
    /// none. An offset of Y -1.98 and Z -3.02 rounds to row 2, column 3.
    /// </summary>
    static (int, int) CellOf(World world, Vector3 position)
    {
        var p = position - (world.Find("Board")?.Node.Position ?? Vector3.Zero);
        return ((int)MathF.Round(-p.Y), (int)MathF.Round(-p.Z));
    }
}
