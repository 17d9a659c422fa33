/*
 * Builds a level's scene as a tree of JSON nodes, straight from a parsed board map, and returns it
 * as text without touching the disk. BuildText serialises what Build assembles, and Build asks one
 * helper for each top-level object. The class holds no changing state, so the same map gives the
 * same document. The objects refer to each other by name paths such as Board/End or
 * Canvas/Win/Panel, written out as strings in several methods, so a renamed object needs its
 * references renamed as well. Framing is shared by the camera and the canvas, which keeps the
 * supply counts and the tutorial hand over the pieces they belong to.
 */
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
        // The nodes are built afresh for each call, and properties are written in the order they
        // were added, so moving an initialiser changes the text of every built level.
        var json = Build(map).ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        // The heading line makes the text JSON with a comment, so a strict JSON parser rejects it
        // unless told to skip comments.
        return $"// Built from {sourceName} by 'pipewright levels build'; edit the map, not this file.\n{json}\n";
    }

    /// <summary>
    /// Gives the bare document without the heading line. Each helper reads the map independently,
    /// so the order of the array is only the order of the objects in the scene.
    /// </summary>
    public static JsonObject Build(BoardMap map)
    {
        // The names given here are also addresses: SystemObject refers to Next Marker, Piece
        // Marker, Win Trail and Win Burst by these exact strings, and the pop-ups call into
        // System. The burst is placed on the target's cell, while the two markers and the trail
        // get fixed positions that do not depend on the map.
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
            Canvas(map),
        };
        return new JsonObject { ["objects"] = objects };
    }

    /// <summary>
    /// Walks the cells row by row, so children come in reading order. Names carry the zero-based
    /// row and column, as in "Place 0,2", which keeps them distinct within the board.
    /// </summary>
    static JsonObject Board(BoardMap map)
    {
        var children = new JsonArray();
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Columns; c++)
            {
                var cell = map[r, c];
                string at = $"{r},{c}";
                // A cell whose kind has no case here adds nothing and leaves a gap in the board.
                switch (cell.Kind)
                {
                    case CellKind.Place:
                        children.Add(Instance("place", $"Place {at}", BoardLayout.PlaceAt(r, c)));
                        break;
                    case CellKind.Piece:
                        // A standing piece needs two objects, the place underneath and the piece
                        // on top, whereas an obstacle, the source and the target get no place.
                        children.Add(Instance("place", $"Place {at}", BoardLayout.PlaceAt(r, c)));
                        var (template, turns) = PieceTemplate(cell.Openings);
                        var piece = Instance(template, $"Piece {at}", BoardLayout.PieceAt(r, c));
                        // Yaw 90 turns the piece to the camera and the last angle applies the
                        // quarter turns. A cell open left and down gives elbow with 2 turns, so
                        // the rotation is 0, 90, 180.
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
                        // The source is positioned from the cell it faces, not from its own: it
                        // takes the neighbour's piece position and steps back SourceOffset against
                        // the facing direction. Changing that offset therefore moves the source
                        // nearer to or further from the first pipe.
                        var source = Instance("water_source", "Water Source", BoardLayout.PieceAt(r + dr, c + dc) - BoardLayout.SourceOffset * dir);
                        source["rotation"] = Vec(FacingRotation(cell.Facing));
                        children.Add(source);
                        break;
                    // The name End is fixed because the win trail's last point in SystemObject is
                    // the path Board/End.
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
        // A straight looks the same after half a turn, so two cases are enough: 0 turns when it
        // opens up, 1 when it runs sideways.
        if (openings.Kind == PieceKind.Straight) return ("straight", openings.Has(Side.Up) ? 0 : 1);
        // At yaw 90 the elbow's turn 0 opens up and right; each turn moves it a quarter anticlockwise on screen.
        if (openings.Has(Side.Up)) return ("elbow", openings.Has(Side.Right) ? 0 : 1);
        // An elbow that does not open up must open down, so only left or right is left to decide.
        // The four results are up-right 0, up-left 1, down-left 2 and down-right 3.
        return ("elbow", openings.Has(Side.Left) ? 2 : 3);
    }

    /// <summary>
    /// Supply pieces need only the template, with no turns. The two names must stay the same as
    /// those PieceTemplate returns, since both pick from the same templates.
    /// </summary>
    static string TemplateOf(PieceKind kind) => kind == PieceKind.Straight ? "straight" : "elbow";

    /// <summary>
    /// Lays out the three supply places and hands their spawn points to PipesPositionController in
    /// slot order.
    /// </summary>
    static JsonObject Supply(BoardMap map)
    {
        var places = new JsonArray();
        var spawns = new JsonArray();
        for (int i = 0; i < 3; i++)
        {
            places.Add(Instance("supply_place", (i + 1).ToString(CultureInfo.InvariantCulture), BoardLayout.SupplyAt(i, map.Rows, map.Columns)));
            // Slot 0 is the child named 1, so its reference reads Supply/1/Spawn. No Spawn object
            // is added here, so the supply_place template has to bring one with that name.
            spawns.Add(new JsonObject { ["ref"] = $"Supply/{i + 1}/Spawn" });
        }
        return new JsonObject
        {
            ["name"] = "Supply",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "PipesPositionController", ["_pipeTransforms"] = spawns }),
            ["children"] = places,
        };
    }

    /// <summary>
    /// Puts the level's services on one object and fills in the settings that vary with the map.
    /// The object must keep the name System, because the pop-ups address FinishLevelHandler through
    /// it.
    /// </summary>
    static JsonObject SystemObject(BoardMap map)
    {
        // Templates follow the order of the map's supply, the same order the three counts below
        // are read in, so entry i of the list and count i describe one slot. The map must have at
        // least three supply entries, as indexes 0 to 2 are read directly.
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
                Component("RotationManager"), Component("PipeLineRendererSystem"),
                Component("MoneySystem"),
                new JsonObject
                {
                    ["type"] = "FinishLevelHandler",
                    ["_success"] = new JsonObject { ["ref"] = "Canvas/Win", ["component"] = "FinishView" },
                    ["_fail"] = new JsonObject { ["ref"] = "Canvas/Lose", ["component"] = "FinishView" },
                }),
        };
    }

    // ------------------------------------------------------------------ the level's screen

    // The frame of a level on a portrait canvas (1080 x 1920 reference pixels): the level number,
    // the supply counts under the supply pieces, the start screen, the two pop-ups and, in a
    // tutorial level, the pointing hand over the supply piece to tap.
    static JsonObject Canvas(BoardMap map)
    {
        var children = new JsonArray
        {
            Ui("Level", new JsonObject { ["AnchorMin"] = Vec2(0.5f, 1), ["AnchorMax"] = Vec2(0.5f, 1), ["Position"] = Vec2(0, -120), ["Size"] = Vec2(800, 120) },
                new JsonObject { ["type"] = "UiText", ["Text"] = "LEVEL", ["FontSize"] = 84, ["Color"] = "#ffffff" },
                new JsonObject { ["type"] = "LevelText", ["_usePrefix"] = true }),
        };
        // Collects a reference to each count's text in slot order, so PipesCountUI receives them
        // in the same order as the supply places and the configured counts.
        var counts = new JsonArray();
        for (int i = 0; i < 3; i++)
        {
            // Both anchors are set to the piece's screen fraction, so the label follows the
            // piece's point on the canvas, and the fixed offset then drops it 105 reference pixels
            // lower.
            var at = ScreenFraction(map, BoardLayout.SupplyPieceAt(i, map.Rows, map.Columns));
            var name = $"Count {i + 1}";
            children.Add(Ui(name, new JsonObject { ["AnchorMin"] = Vec2(at.X, at.Y), ["AnchorMax"] = Vec2(at.X, at.Y), ["Position"] = Vec2(0, -105), ["Size"] = Vec2(160, 80) },
                new JsonObject { ["type"] = "UiText", ["Text"] = map.Supply[i].Count.ToString(CultureInfo.InvariantCulture), ["FontSize"] = 64, ["Color"] = "#ffffff" }));
            counts.Add(new JsonObject { ["ref"] = $"Canvas/{name}", ["component"] = "UiText" });
        }
        children.Add(Start(map));
        children.Add(PopUp("Win", "Well done!", "Next", "OnPressNext", withEarn: true));
        children.Add(PopUp("Lose", "No way on", "Replay", "OnPressReplay", withEarn: false));
        // The hand exists only in tutorial levels, so nothing outside Canvas/Tutorial may refer to
        // it.
        if (map.Tutorial) children.Add(Tutorial(map));
        return new JsonObject
        {
            ["name"] = "Canvas",
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "UiRect" },
                new JsonObject { ["type"] = "Canvas" },
                new JsonObject { ["type"] = "PipesCountUI", ["_texts"] = counts }),
            ["children"] = children,
        };
    }

    /// <summary>
    /// Shows the map's title as the hint, or a general instruction when the title is empty.
    /// StartMenu reaches the text by the path Canvas/Start/Hint, so the three names must change
    /// together.
    /// </summary>
    static JsonObject Start(BoardMap map) => new()
    {
        ["name"] = "Start",
        ["components"] = new JsonArray(new JsonObject { ["type"] = "StartMenu", ["_view"] = new JsonObject { ["ref"] = "Canvas/Start/Hint" } }),
        ["children"] = new JsonArray(
            Ui("Hint", new JsonObject { ["AnchorMin"] = Vec2(0.5f, 1), ["AnchorMax"] = Vec2(0.5f, 1), ["Position"] = Vec2(0, -230), ["Size"] = Vec2(1000, 90) },
                new JsonObject { ["type"] = "UiText", ["Text"] = map.Title.Length > 0 ? map.Title : "Lead the water to the drain", ["FontSize"] = 60, ["Color"] = "#1d3557" })),
    };

    /// <summary>
    /// Builds the win and lose pop-ups from one layout. withEarn picks the button colour and
    /// decides whether there is a line for the money earned, and action names the
    /// FinishLevelHandler method to run at the end.
    /// </summary>
    static JsonObject PopUp(string name, string title, string button, string action, bool withEarn)
    {
        var panel = new JsonArray
        {
            Ui("Title", new JsonObject { ["Position"] = Vec2(0, 170), ["Size"] = Vec2(760, 120) },
                new JsonObject { ["type"] = "UiText", ["Text"] = title, ["FontSize"] = 90, ["Color"] = "#ffffff" }),
            new JsonObject
            {
                ["name"] = button,
                ["components"] = new JsonArray(
                    new JsonObject { ["type"] = "UiRect", ["Position"] = Vec2(0, -160), ["Size"] = Vec2(520, 150) },
                    new JsonObject
                    {
                        ["type"] = "UiButton", ["Color"] = withEarn ? "#2a9d8f" : "#e76f51",
                        ["OnClick"] = new JsonArray(new JsonObject { ["target"] = $"Canvas/{name}", ["component"] = "FinishView", ["method"] = "OnCollect" }),
                    }),
                ["children"] = new JsonArray(Ui("Label", new JsonObject { ["Size"] = Vec2(520, 150) },
                    new JsonObject { ["type"] = "UiText", ["Text"] = button, ["FontSize"] = 72, ["Color"] = "#ffffff" })),
            },
        };
        if (withEarn)
            panel.Add(Ui("Earn", new JsonObject { ["Position"] = Vec2(0, 20), ["Size"] = Vec2(600, 110) },
                new JsonObject { ["type"] = "UiText", ["Text"] = "$0", ["FontSize"] = 84, ["Color"] = "#ffd166" }));
        // The button does not call the level handler itself. Its click goes to OnCollect on this
        // FinishView, and the handler's method is listed in the view's _onPress.
        var view = new JsonObject
        {
            ["type"] = "FinishView",
            ["_view"] = new JsonObject { ["ref"] = $"Canvas/{name}/Panel" },
            ["_onPress"] = new JsonArray(new JsonObject { ["target"] = "System", ["component"] = "FinishLevelHandler", ["method"] = action }),
        };
        // The earn references are written only when the Earn text was added above; the lose pop-up
        // has no such object for them to point at.
        if (withEarn)
        {
            view["_earn"] = new JsonObject { ["ref"] = $"Canvas/{name}/Panel/Earn" };
            view["_earnText"] = new JsonObject { ["ref"] = $"Canvas/{name}/Panel/Earn", ["component"] = "UiText" };
        }
        // FinishView sits on the outer object and everything visible sits under its Panel child.
        // The paths used above, such as Canvas/Win/Panel/Earn, depend on this nesting.
        return new JsonObject
        {
            ["name"] = name,
            ["components"] = new JsonArray(view),
            ["children"] = new JsonArray(new JsonObject
            {
                ["name"] = "Panel",
                ["components"] = new JsonArray(
                    new JsonObject { ["type"] = "UiRect", ["Size"] = Vec2(860, 640) },
                    new JsonObject { ["type"] = "UiImage", ["Color"] = "#264653e6", ["CornerRadius"] = 40 }),
                ["children"] = panel,
            }),
        };
    }

    // The hand points at the supply piece that the first level's first tap takes, and stays there for the next tap.
    static JsonObject Tutorial(BoardMap map)
    {
        // The slot is worked out from the supply counts, so changing a tutorial map's supply can
        // move the hand to another piece.
        int slot = TutorialSlot(map);
        var at = ScreenFraction(map, BoardLayout.SupplyPieceAt(slot, map.Rows, map.Columns));
        // Makes a position marker with no image, 40 reference pixels right of the piece and dy
        // above it. First and Second are both given -60, so they coincide.
        JsonObject Anchor(string name, float dy) => Ui(name, new JsonObject { ["AnchorMin"] = Vec2(at.X, at.Y), ["AnchorMax"] = Vec2(at.X, at.Y), ["Position"] = Vec2(40, dy), ["Size"] = Vec2(120, 120) });
        return new JsonObject
        {
            ["name"] = "Tutorial",
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "ClickTutoralUi",
                ["_view"] = new JsonObject { ["ref"] = "Canvas/Tutorial/Hand", ["component"] = "UiRect" },
                ["_firstPos"] = new JsonObject { ["ref"] = "Canvas/Tutorial/First" },
                ["_secondPos"] = new JsonObject { ["ref"] = "Canvas/Tutorial/Second" },
            }),
            ["children"] = new JsonArray(
                Anchor("First", -60),
                Anchor("Second", -60),
                Ui("Hand", new JsonObject { ["AnchorMin"] = Vec2(at.X, at.Y), ["AnchorMax"] = Vec2(at.X, at.Y), ["Size"] = Vec2(120, 120) },
                    new JsonObject { ["type"] = "UiImage", ["Color"] = "#fff3b0", ["CornerRadius"] = 60, ["RaycastTarget"] = false })),
        };
    }

    /// <summary>The supply place the tutorial points at: the one with the most pieces.</summary>
    public static int TutorialSlot(BoardMap map)
    {
        int best = 0;
        // The strict comparison lets the lowest slot win a tie: counts of 3, 5 and 5 give slot 1,
        // and three equal counts give slot 0.
        for (int i = 1; i < 3; i++) if (map.Supply[i].Count > map.Supply[best].Count) best = i;
        return best;
    }

    /// <summary>
    /// Adds the type to the caller's rect and makes it the first component. A JSON node can have
    /// only one parent, so each call needs newly created objects; passing one that is already in a
    /// document throws.
    /// </summary>
    static JsonObject Ui(string name, JsonObject rect, params JsonObject[] more)
    {
        rect["type"] = "UiRect";
        var components = new JsonArray(rect);
        foreach (var m in more) components.Add(m);
        return new JsonObject { ["name"] = name, ["components"] = components };
    }

    /// <summary>Where a world point shows on the portrait screen, as fractions from the bottom-left.</summary>
    static Vector2 ScreenFraction(BoardMap map, Vector3 world)
    {
        // Inverts the camera's view: the screen is 2 * half high and 2 * half * Aspect wide in
        // world units. Looking along +X puts -Z on the right, hence the minus in x. The framing
        // centre gives 0.5, 0.5, and a point half * Aspect further towards -Z gives x = 1, the
        // right edge.
        var (centre, half) = Framing(map);
        float x = 0.5f - (world.Z - centre.Z) / (2 * half * Aspect);
        float y = 0.5f + (world.Y - centre.Y) / (2 * half);
        return new Vector2(MathF.Round(x, 4), MathF.Round(y, 4));
    }

    static JsonArray Vec2(float x, float y) => new(Round(x), Round(y));

    // An orthographic camera looking along +X that frames the board and the supply below it.
    static (Vector3 Centre, float Half) Framing(BoardMap map)
    {
        // Takes row 0 as centred on y = 0 with rows going down, so 0.5 reaches the cell's edge and
        // 1.5 is margin. The bottom applies the same two allowances below the supply row.
        float top = 0.5f + 1.5f, bottom = -map.Rows - BoardLayout.SupplyRowsBelow + 1 - 0.5f - 1.5f;
        // Boards narrower than five columns are framed as if they had five, so small levels are
        // not enlarged without limit. The added 1 leaves half a cell on each side.
        float width = Math.Max(map.Columns, 5) + 1f;
        // Half is half the visible height, so the width is converted through the aspect and the
        // larger need wins. Five columns give a width of 6 and need 6 / 2 / 0.5625 = 5.33; a
        // taller board and supply raise it further.
        float half = Math.Max((top - bottom) / 2f, width / 2f / Aspect);
        // Columns run towards -Z, so four columns are centred on z = -1.5. The view is
        // orthographic, so x = -20 only stands the camera off from the board and does not affect
        // the scale.
        return (new Vector3(-20, (top + bottom) / 2f, -(map.Columns - 1) / 2f), half);
    }

    /// <summary>
    /// Uses the same Framing as ScreenFraction. Framing the camera in any other way would shift the
    /// counts and the hand away from the supply pieces.
    /// </summary>
    static JsonObject Camera(BoardMap map)
    {
        var (centre, half) = Framing(map);
        return new JsonObject
        {
            ["name"] = "Main Camera",
            ["tag"] = "MainCamera",
            ["position"] = Vec(centre),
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

    /// <summary>
    /// Leaves rotation out; Board adds it afterwards for the pieces and the source, which are the
    /// only instances that need one.
    /// </summary>
    static JsonObject Instance(string template, string name, Vector3 position) =>
        new() { ["template"] = template, ["name"] = name, ["position"] = Vec(position) };

    static JsonObject Component(string type) => new() { ["type"] = type };

    static JsonArray Vec(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    /// <summary>
    /// Rounds as a double, so the float -0.54 is written as -0.54 and not with the extra digits it
    /// gains when widened. A tiny value such as -0.00001 rounds to negative zero, which compares
    /// equal to 0 and is replaced by plain 0.
    /// </summary>
    static double Round(float f)
    {
        var d = Math.Round(f, 4);
        return d == 0 ? 0 : d; // no "-0" in the documents
    }
}
