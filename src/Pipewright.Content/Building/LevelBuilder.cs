using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pipewright.Content;

/// <summary>
/// Turns a board map into the scene document of its level: the board made of the board templates
/// (places, pieces, obstacles, source, target, supply, markers), the system object with the board's
/// services, the supply counts and a camera that frames it all. The documents are written to
/// content/scenes/ and committed; <c>pipewright levels build</c> rewrites them and
/// <c>pipewright levels check</c> fails when one is out of date.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Portrait screen the camera frames the board for (width over height).</summary>
    const float Aspect = 540f / 960f;

    /// <summary>The scene name of the level built from map file <paramref name="mapFile"/> (levels/03.map → level_03).</summary>
    public static string SceneName(string mapFile) => "level_" + Path.GetFileNameWithoutExtension(mapFile);

    /// <summary>The scene document's text, ending in a newline.</summary>
    public static string BuildText(BoardMap map, string sourceName)
    {
        var json = Build(map).ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        return $"// Built from {sourceName} by 'pipewright levels build'; edit the map, not this file.\n{json}\n";
    }

    public static JsonObject Build(BoardMap map)
    {
        var objects = new JsonArray
        {
            Board(map),
            Supply(map),
            Instance("next_marker", "Next Marker", new Vector3(-0.54f, 0, 0)),
            Instance("piece_marker", "Piece Marker", new Vector3(-0.7f, 0, 0)),
            Instance("win_trail", "Win Trail", Vector3.Zero),
            Instance("win_burst", "Win Burst", BoardLayout.PieceAt(map.Target.Row, map.Target.Column)),
            SystemObject(map),
            Camera(map),
        };
        return new JsonObject { ["objects"] = objects };
    }

    static JsonObject Board(BoardMap map)
    {
        var children = new JsonArray();
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Columns; c++)
            {
                var cell = map[r, c];
                string at = $"{r},{c}";
                switch (cell.Kind)
                {
                    case CellKind.Place:
                        children.Add(Instance("place", $"Place {at}", BoardLayout.PlaceAt(r, c)));
                        break;
                    case CellKind.Piece:
                        children.Add(Instance("place", $"Place {at}", BoardLayout.PlaceAt(r, c)));
                        var (template, turns) = PieceTemplate(cell.Openings);
                        var piece = Instance(template, $"Piece {at}", BoardLayout.PieceAt(r, c));
                        piece["rotation"] = new JsonArray(0, 90, 90 * turns);
                        // Standing pieces are never picked; the place under them says so too.
                        piece["components"] = new JsonArray(new JsonObject { ["type"] = "PipeController", ["_selectionStatus"] = "CannotBeSelected" });
                        children.Add(piece);
                        break;
                    case CellKind.Obstacle:
                        children.Add(Instance("obstacle", $"Obstacle {at}", BoardLayout.PieceAt(r, c)));
                        break;
                    case CellKind.Source:
                        var (dr, dc) = cell.Facing.Step();
                        var dir = BoardLayout.Direction(cell.Facing);
                        var source = Instance("water_source", "Water Source", BoardLayout.PieceAt(r + dr, c + dc) - BoardLayout.SourceOffset * dir);
                        source["rotation"] = Vec(FacingRotation(cell.Facing));
                        children.Add(source);
                        break;
                    case CellKind.Target:
                        // At the cell's centre: a joint ray from any neighbouring opening reaches it.
                        children.Add(Instance("water_target", "End", BoardLayout.PieceAt(r, c)));
                        break;
                }
            }
        return new JsonObject { ["name"] = "Board", ["children"] = children };
    }

    /// <summary>The template and the quarter turns (about its forward axis, standing at yaw 90) that show <paramref name="openings"/>.</summary>
    public static (string Template, int Turns) PieceTemplate(Openings openings)
    {
        if (openings.Kind == PieceKind.Straight) return ("straight", openings.Has(Side.Up) ? 0 : 1);
        // At yaw 90 the elbow's turn 0 opens up and right; each turn moves it a quarter anticlockwise on screen.
        if (openings.Has(Side.Up)) return ("elbow", openings.Has(Side.Right) ? 0 : 1);
        return ("elbow", openings.Has(Side.Left) ? 2 : 3);
    }

    static string TemplateOf(PieceKind kind) => kind == PieceKind.Straight ? "straight" : "elbow";

    static JsonObject Supply(BoardMap map)
    {
        var places = new JsonArray();
        var spawns = new JsonArray();
        for (int i = 0; i < 3; i++)
        {
            places.Add(Instance("supply_place", (i + 1).ToString(CultureInfo.InvariantCulture), BoardLayout.SupplyAt(i, map.Rows, map.Columns)));
            spawns.Add(new JsonObject { ["ref"] = $"Supply/{i + 1}/Spawn" });
        }
        return new JsonObject
        {
            ["name"] = "Supply",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "PipesPositionController", ["_pipeTransforms"] = spawns }),
            ["children"] = places,
        };
    }

    static JsonObject SystemObject(BoardMap map)
    {
        var templates = new JsonArray(map.Supply.Select(s => (JsonNode)new JsonObject { ["template"] = TemplateOf(s.Kind) }).ToArray());
        return new JsonObject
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
                        ["FirstPlacePipeCount"] = map.Supply[0].Count,
                        ["SecondPlacePipeCount"] = map.Supply[1].Count,
                        ["ThirdlacePipeCount"] = map.Supply[2].Count,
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
                    ["_psPos"] = new JsonObject { ["ref"] = "Board" },
                    ["_trailsPoss"] = new JsonArray(new JsonObject { ["ref"] = "Supply" }, new JsonObject { ["ref"] = "Board" }, new JsonObject { ["ref"] = "Board/End" }),
                },
                Component("PipesManager"), Component("InstalationPlaceSystem"), Component("PipesSelector"),
                Component("RotationManager"), Component("PipeLineRendererSystem")),
        };
    }

    // An orthographic camera looking along +X that frames the board and the supply below it.
    static JsonObject Camera(BoardMap map)
    {
        float top = 0.5f + 1.5f, bottom = -map.Rows - BoardLayout.SupplyRowsBelow + 1 - 0.5f - 1.5f;
        float width = Math.Max(map.Columns, 5) + 1f;
        float half = Math.Max((top - bottom) / 2f, width / 2f / Aspect);
        return new JsonObject
        {
            ["name"] = "Main Camera",
            ["tag"] = "MainCamera",
            ["position"] = Vec(new Vector3(-20, (top + bottom) / 2f, -(map.Columns - 1) / 2f)),
            ["rotation"] = new JsonArray(0, 90, 0),
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "Camera", ["Orthographic"] = true, ["OrthographicSize"] = Round(half), ["Background"] = "#8fc7e8",
            }),
        };
    }

    /// <summary>Rotation (Euler degrees) whose local +Z points towards <paramref name="side"/>.</summary>
    static Vector3 FacingRotation(Side side) => side switch
    {
        Side.Up => new(-90, 0, 0),
        Side.Down => new(90, 0, 0),
        Side.Left => Vector3.Zero,
        _ => new(0, 180, 0),
    };

    static JsonObject Instance(string template, string name, Vector3 position) =>
        new() { ["template"] = template, ["name"] = name, ["position"] = Vec(position) };

    static JsonObject Component(string type) => new() { ["type"] = type };

    static JsonArray Vec(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    static double Round(float f)
    {
        var d = Math.Round(f, 4);
        return d == 0 ? 0 : d; // no "-0" in the documents
    }
}
