using System.Numerics;
using System.Text.Json.Nodes;
using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;
using Pipewright.Game.Water;

namespace Pipewright.Game.Tests.Board;

/// <summary>
/// Builds a small level as a scene document from a compact map and loads it headless, using the
/// repository's board templates and assets.
/// <code>
/// .        installation place        #        obstacle
/// | -      straight on a place       L J 7 F  elbow on a place (openings up+right, up+left, down+left, down+right)
/// &gt; &lt; ^ v  water source facing that way E        water target, facing its one neighbouring cell
/// (space)  nothing
/// </code>
/// Rows run top to bottom on screen, characters left to right. The camera looks along world +X, so
/// screen right is world −Z and screen up is world +Y; the cell of row r, column c has its place at
/// (0, −r, −c) and its piece one unit left of that. The supply (up to three pieces with their counts)
/// sits two rows below the board.
/// </summary>
public static class TestBoards
{
    public readonly record struct Supply(char Glyph, int Count);

    /// <summary>Screen direction of a glyph's openings at quarter turn 0, and the template it uses.</summary>
    public static (string Template, int QuarterTurns) PieceOf(char glyph) => glyph switch
    {
        '|' => ("straight", 0),
        '-' => ("straight", 1),
        'L' => ("elbow", 0),
        'J' => ("elbow", 1),
        '7' => ("elbow", 2),
        'F' => ("elbow", 3),
        _ => throw new ArgumentException($"'{glyph}' is not a piece glyph.", nameof(glyph)),
    };

    /// <summary>The world rotation that shows a piece as <paramref name="glyph"/>.</summary>
    public static Quaternion RotationOf(char glyph) => Rotations.Euler(0, 90, 90 * PieceOf(glyph).QuarterTurns);

    public static Vector3 PlaceAt(int row, int column) => new(0, -row, -column);
    public static Vector3 PieceAt(int row, int column) => PlaceAt(row, column) + BoardAxes.Left;

    // Screen right is world −Z, screen up world +Y.
    static Vector3 Screen(int dRow, int dColumn) => new(0, -dRow, -dColumn);

    /// <summary>The scene document of a board.</summary>
    public static JsonObject Document(string[] map, Supply[] supply, bool withSource = true)
    {
        var objects = new JsonArray();
        int rows = map.Length, columns = map.Max(r => r.Length);
        char At(int r, int c) => r >= 0 && r < rows && c >= 0 && c < map[r].Length ? map[r][c] : ' ';

        var board = new JsonArray();
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < map[r].Length; c++)
        {
            char g = map[r][c];
            string cell = $"{r},{c}";
            switch (g)
            {
                case ' ': break;
                case '.': board.Add(Instance("place", $"Place {cell}", PlaceAt(r, c))); break;
                case '#': board.Add(Instance("obstacle", $"Obstacle {cell}", PieceAt(r, c))); break;
                case '>' or '<' or '^' or 'v':
                {
                    if (!withSource) break;
                    var (dr, dc) = g switch { '>' => (0, 1), '<' => (0, -1), '^' => (-1, 0), _ => (1, 0) };
                    var faced = PieceAt(r + dr, c + dc);
                    var dir = Screen(dr, dc);
                    var source = Instance("water_source", "Water Source", faced - 0.56f * dir);
                    source["rotation"] = Vec(FacingRotation(dir));
                    board.Add(source);
                    break;
                }
                case 'E':
                {
                    var neighbours = new[] { (0, 1), (0, -1), (1, 0), (-1, 0) }
                        .Where(d => At(r + d.Item1, c + d.Item2) is not (' ' or '#')).ToArray();
                    if (neighbours.Length != 1) throw new ArgumentException($"The target at {cell} needs exactly one neighbouring cell.");
                    var (dr, dc) = neighbours[0];
                    board.Add(Instance("water_target", "End", PieceAt(r + dr, c + dc) - 0.56f * Screen(dr, dc)));
                    break;
                }
                default:
                {
                    var (template, turns) = PieceOf(g);
                    board.Add(Instance("place", $"Place {cell}", PlaceAt(r, c)));
                    var piece = Instance(template, $"Piece {cell}", PieceAt(r, c));
                    piece["rotation"] = new JsonArray(0, 90, 90 * turns);
                    board.Add(piece);
                    break;
                }
            }
        }
        objects.Add(new JsonObject { ["name"] = "Board", ["children"] = board });

        var supplyObjects = new JsonArray();
        var spawns = new JsonArray();
        var templates = new JsonArray();
        for (int i = 0; i < supply.Length; i++)
        {
            var place = Instance("supply_place", (i + 1).ToString(), new Vector3(-2.4f, -rows - 1, -2 * i));
            supplyObjects.Add(place);
            spawns.Add(new JsonObject { ["ref"] = $"Supply/{i + 1}/Spawn" });
            templates.Add(new JsonObject { ["template"] = PieceOf(supply[i].Glyph).Template });
        }
        objects.Add(new JsonObject
        {
            ["name"] = "Supply",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "PipesPositionController", ["_pipeTransforms"] = spawns }),
            ["children"] = supplyObjects,
        });

        objects.Add(Instance("next_marker", "Next Marker", new Vector3(-0.54f, 0, 0)));
        objects.Add(Instance("piece_marker", "Piece Marker", new Vector3(-0.7f, 0, 0)));
        objects.Add(Instance("win_trail", "Win Trail", Vector3.Zero));
        objects.Add(Instance("win_burst", "Win Burst", Vector3.Zero));
        objects.Add(Instance("loss_marker", "Loss Marker", Vector3.Zero));
        objects.Add(new JsonObject
        {
            ["name"] = "Hint",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "TurnHint", ["_view"] = new JsonObject { ["ref"] = "Hint/View" } }),
            ["children"] = new JsonArray(new JsonObject { ["name"] = "View" }),
        });

        int Count(int i) => i < supply.Length ? supply[i].Count : 0;
        objects.Add(new JsonObject
        {
            ["name"] = "System",
            ["components"] = new JsonArray(
                Component("MonoDI"), Component("SceneProgression"), Component("AnalyticsHandler"),
                Component("WaitSystem"), Component("InputSystem"),
                new JsonObject
                {
                    ["type"] = "ConfigsHandler",
                    ["_pipesConfig"] = new JsonObject
                    {
                        ["PieceTemplates"] = templates,
                        ["FirstPlacePipeCount"] = Count(0),
                        ["SecondPlacePipeCount"] = Count(1),
                        ["ThirdlacePipeCount"] = Count(2),
                    },
                },
                new JsonObject
                {
                    ["type"] = "DataHandler",
                    ["_cloudsConfig"] = new JsonObject { ["asset"] = "clouds" },
                    ["_enabledNext"] = new JsonObject { ["ref"] = "Next Marker" },
                    ["_spriteRenderer"] = new JsonObject { ["ref"] = "Piece Marker" },
                    ["_trails"] = new JsonObject { ["ref"] = "Win Trail" },
                    ["_emissions"] = new JsonObject { ["ref"] = "Win Burst" },
                    ["_lossMarker"] = new JsonObject { ["ref"] = "Loss Marker" },
                    ["_psPos"] = new JsonObject { ["ref"] = "Board" },
                    ["_trailsPoss"] = new JsonArray(new JsonObject { ["ref"] = "Board" }, new JsonObject { ["ref"] = "Supply" }, new JsonObject { ["ref"] = "Board" }),
                },
                Component("PipesManager"), Component("InstalationPlaceSystem"), Component("PipesSelector"),
                Component("RotationManager"), Component("PipeLineRendererSystem")),
        });

        // An orthographic camera looking along +X at the board's middle.
        float height = Math.Max(rows + 4, (columns + 1) * 960f / 540f);
        objects.Add(new JsonObject
        {
            ["name"] = "Main Camera",
            ["tag"] = "MainCamera",
            ["position"] = Vec(new Vector3(-20, -(rows + 2) / 2f, -(columns - 1) / 2f)),
            ["rotation"] = new JsonArray(0, 90, 0),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "Camera", ["Orthographic"] = true, ["OrthographicSize"] = height / 2f + 1 }),
        });
        return new JsonObject { ["objects"] = objects };
    }

    /// <summary>Rotation (Euler degrees) whose local +Z points along <paramref name="dir"/>, one of the four board directions.</summary>
    static Vector3 FacingRotation(Vector3 dir) =>
        dir.Y > 0.5f ? new(-90, 0, 0) : dir.Y < -0.5f ? new(90, 0, 0) : dir.Z > 0.5f ? Vector3.Zero : new(0, 180, 0);

    static JsonObject Instance(string template, string name, Vector3 position) =>
        new() { ["template"] = template, ["name"] = name, ["position"] = Vec(position) };

    static JsonObject Component(string type) => new() { ["type"] = type };

    static JsonArray Vec(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));
    static double Round(float f) => Math.Round(f, 4);

    /// <summary>Writes the board into a fresh content folder beside copies of the repository's templates and assets, and loads it.</summary>
    public static TestBoard Load(string[] map, Supply[] supply, bool withSource = true, Action<JsonObject>? edit = null, int seed = 1)
    {
        var document = Document(map, supply, withSource);
        edit?.Invoke(document);
        var folder = Directory.CreateTempSubdirectory("pipewright-board-").FullName;
        GameContent.CopyFromRepository(folder, "templates", "assets");
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        File.WriteAllText(Path.Combine(folder, "scenes", "board.scene.json"), document.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        File.WriteAllText(Path.Combine(folder, "build.json"), """{ "build": ["board"] }""");

        var host = GameContent.Open(folder, seed);
        var log = host.World.Log.Capture();
        Assert.True(host.World.LoadSceneNow(0), string.Join("\n", log.Lines));
        return new TestBoard(host, log, folder);
    }
}

/// <summary>A loaded test board: the host, its log, the finish signals received and helpers to tap.</summary>
public sealed class TestBoard : IDisposable
{
    readonly string _folder;

    internal TestBoard(HeadlessHost host, LogCapture log, string folder)
    {
        Host = host;
        Log = log;
        _folder = folder;
        host.Step(); // the start pass subscribes everything
        Bus.Sub<FinishLevelHandler.FinishSignal>(s => Finishes.Add((World.Time.Now, s)));
        World.Log.AddSink(line => { if (line.Text is "win" or "lose") Notes.Add((World.Time.Now, line.Text)); });
    }

    /// <summary>The "win" and "lose" lines of the board, with the game time they were written at.</summary>
    public List<(double At, string Text)> Notes { get; } = new();

    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public World World => Host.World;
    public double Time => World.Time.Now;
    public List<(double At, FinishLevelHandler.FinishSignal Signal)> Finishes { get; } = new();

    public T Get<T>() where T : class => World.FindFirst<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the board.");
    public PipesManager Manager => Get<PipesManager>();
    public InstalationPlaceSystem Places => Get<InstalationPlaceSystem>();
    public SignalBus Bus => Manager.SignalBus;
    public Camera Camera => Get<Camera>();

    public SceneObject Object(string path) => World.Find(path) ?? throw new InvalidOperationException($"No object '{path}'.");
    public PipeController PieceAt(int row, int column) => Object($"Board/Piece {row},{column}").GetComponent<PipeController>()!;
    public InstalationPlaceController PlaceAt(int row, int column) => Object($"Board/Place {row},{column}").GetComponent<InstalationPlaceController>()!;

    /// <summary>The board piece standing on the cell, created or pre-placed, or null.</summary>
    public PipeController? StandingAt(int row, int column)
    {
        var spot = TestBoards.PieceAt(row, column);
        return World.FindAll<PipeController>().FirstOrDefault(p => Vector3.Distance(p.Node.Position, spot) < 0.01f);
    }

    public bool Lost => Finishes.Any(f => !f.Signal.IsWin);
    public bool Won => Finishes.Any(f => f.Signal.IsWin);

    /// <summary>Runs until the supply is spawned and the first place is named (0.1 s after start).</summary>
    public TestBoard Started()
    {
        Host.StepSeconds(0.15f);
        return this;
    }

    /// <summary>Turns the spawned supply piece <paramref name="index"/> (0 for place "1") to show <paramref name="glyph"/>.</summary>
    public void OrientSupply(int index, char glyph) => Manager.StartingPipes[index]!.Node.Rotation = TestBoards.RotationOf(glyph);

    /// <summary>A tap at the screen point of a world position: down in the next frame, up in the one after.</summary>
    public void TapAt(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        Host.Input.Tap(new Vector2(p.X, p.Y));
    }

    public void TapSupply(int index) => TapAt(Manager.StartingPipes[index]!.Node.Position);

    public void TapPlace(int row, int column) => TapAt(TestBoards.PlaceAt(row, column) + BoardAxes.Left * 0.5f);

    /// <summary>Picks supply piece <paramref name="index"/> shown as <paramref name="glyph"/>, then waits out the pick block.</summary>
    public void Pick(int index, char glyph)
    {
        OrientSupply(index, glyph);
        TapSupply(index);
        Host.StepSeconds(1.1f);
    }

    public void Dispose()
    {
        Log.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
