using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pipewright.Game.Board;
using Pipewright.Game.Rules;

namespace Pipewright.Game.Rules;

/// <summary>
/// Turns a board map into the scene document of its level: the board made of the board templates
/// (places, pieces, obstacles, source, target), the supply, and the level frame (system object,
/// camera, markers, screen) with what differs from level to level written as overrides: the supply
/// configuration, the win effects' spots, the camera's framing, where the counts, the start screen
/// and the tutorial hand sit on the screen, the title and whether the hand shows. The documents are
/// written to content/scenes/ and committed; <c>pipewright levels build</c> rewrites them and
/// <c>pipewright levels check</c> fails when one is out of date.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Portrait screen the camera frames the board for (width over height): the one the level screen keeps.</summary>
    const float Aspect = PortraitScreen.Aspect;

    /// <summary>The level frame template and its root's name, which starts the frame's paths in a scene.</summary>
    public const string FrameTemplate = "level_frame";
    public const string FrameName = "Level Frame";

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
        var objects = new JsonArray { Board(map), Supply(map), Frame(map) };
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
                        // Standing pieces wear the old-pipe look of their kind ("old_straight", "old_elbow").
                        var piece = Instance(OldPiecePrefix + template, $"Piece {at}", BoardLayout.PieceAt(r, c));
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
        var kind = PieceKinds.Of(openings.Kind);
        return (kind.Template, kind.TurnsOf(openings));
    }

    static string TemplateOf(PieceKind kind) => PieceKinds.Of(kind).Template;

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

    // ------------------------------------------------------------------ the level frame

    static JsonObject Frame(BoardMap map)
    {
        var overrides = new JsonObject
        {
            ["System"] = Components(Services(map)),
            ["Main Camera"] = Camera(map),
        };
        foreach (var (path, value) in Scenery(map)) overrides[path] = value;
        // The counts just below the supply pieces (the frame offsets them downwards), showing the starting counts.
        for (int i = 0; i < 3; i++)
        {
            var at = ScreenFraction(map, BoardLayout.SupplyPieceAt(i, map.Rows, map.Columns));
            overrides[$"Canvas/Counts/{i + 1}"] = Components(
                new JsonObject { ["type"] = "UiRect", ["AnchorMin"] = Vec2(at.X, at.Y), ["AnchorMax"] = Vec2(at.X, at.Y) },
                new JsonObject { ["type"] = "UiText", ["Text"] = map.Supply[i].Count.ToString(CultureInfo.InvariantCulture) });
        }
        // The start screen's band across the empty rows between the board and the supply: midway
        // between the bottom edge of the board's last row and the top of an upright supply piece.
        float boardBottom = -(map.Rows - 1) - 0.5f, supplyTop = -(map.Rows - 1) - BoardLayout.SupplyRowsBelow + 0.96f;
        float band = ScreenFraction(map, new Vector3(0, (boardBottom + supplyTop) / 2f, 0)).Y;
        overrides["Canvas/Start/View"] = Components(new JsonObject { ["type"] = "UiRect", ["AnchorMin"] = Vec2(0, band), ["AnchorMax"] = Vec2(1, band) });
        if (map.Title.Length > 0)
            overrides["Canvas/Start/View/Title"] = Components(new JsonObject { ["type"] = "UiText", ["Text"] = map.Title });
        if (map.Lesson.Length > 0)
            overrides["Canvas/Start/View/Lesson"] = Components(new JsonObject { ["type"] = "UiText", ["Text"] = map.Lesson });
        // The turning hint shows in the same empty rows, once the start band has gone.
        overrides["Canvas/Hint/View"] = Components(new JsonObject { ["type"] = "UiRect", ["AnchorMin"] = Vec2(0, band), ["AnchorMax"] = Vec2(1, band) });

        // The next-place marker stands on the first place from the first frame on; the water source names
        // that place 0.1 s after start and moves the marker to the same spot.
        var (firstRow, firstColumn) = FirstPlace(map);
        var first = BoardLayout.PlaceAt(firstRow, firstColumn);
        overrides[NextMarker] = new JsonObject { ["position"] = Vec(first + 0.54f * BoardAxes.Left) };
        if (map.Tutorial)
        {
            // The hand points at the supply piece that the first tap takes, then at the place where that
            // piece lands (the second anchor, an offset on the reference canvas from the first).
            var at = ScreenFraction(map, BoardLayout.SupplyPieceAt(TutorialSlot(map), map.Rows, map.Columns));
            var tutorial = Components(new JsonObject { ["type"] = "UiRect", ["AnchorMin"] = Vec2(at.X, at.Y), ["AnchorMax"] = Vec2(at.X, at.Y) });
            tutorial["active"] = true;
            overrides["Canvas/Tutorial"] = tutorial;
            var landing = ScreenFraction(map, BoardLayout.PieceAt(firstRow, firstColumn));
            var offset = new Vector2((landing.X - at.X) * ReferenceWidth, (landing.Y - at.Y) * ReferenceHeight);
            overrides["Canvas/Tutorial/Second"] = Components(new JsonObject
            {
                ["type"] = "UiRect",
                ["Position"] = Vec2(TutorialHandOffset.X + offset.X, TutorialHandOffset.Y + offset.Y),
            });
        }
        return new JsonObject { ["template"] = FrameTemplate, ["overrides"] = overrides };
    }

    // ------------------------------------------------------------------ scenery

    /// <summary>How far a cloud drifts before it starts over: the clouds asset's DisableDistance less the last unit (CloudMoving.EndReach).</summary>
    public const float CloudTravel = 40f - 1f;

    const int CloudCount = 5;
    const float CloudHalfWidth = 1f, CloudDepth = 6f;
    const float GrassDepth = -0.3f;

    /// <summary>A grass tuft's height once grown at the win (grass_patch at scale 2.5).</summary>
    const float GrassHeight = 0.65f;
    const float GroundBehind = 16f;

    /// <summary>The hill's bend (RoundMesh.Power): how fast its crest falls away from the middle.</summary>
    const float GroundPower = 0.07f;

    /// <summary>
    /// The frame's scenery for this board: the hill's crest just below the board, centred on the screen;
    /// clouds in the sky, each starting just off the screen's right edge, further out one after the
    /// other, so that however the drift has gone some are in view; a tuft of grass above the highest cell of
    /// every column that has one where it stays clear of the top bar once grown, and one on the hill's
    /// crest below it.
    /// </summary>
    static IEnumerable<(string Path, JsonObject Override)> Scenery(BoardMap map)
    {
        var (centre, half) = Framing(map);
        // The hill's crest just below the lowest row that holds anything (a map may end in empty rows).
        int lowest = 0;
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Columns; c++)
                if (map[r, c].Kind != CellKind.Empty) lowest = r;
        float boardBottom = -lowest - 0.5f;
        var top = new Vector3(GroundBehind, boardBottom - 0.9f, centre.Z);
        yield return ("Scenery", Components(new JsonObject { ["type"] = "RoundMesh", ["Power"] = GroundPower }));
        yield return ("Scenery/Ground", new JsonObject { ["position"] = Vec(top) });
        yield return ("Scenery/Bend Center", new JsonObject { ["position"] = Vec(top) });

        // The screen spans Z from centre − halfWidth (right) to centre + halfWidth (left); clouds drift left.
        float halfWidth = half * Aspect;
        // A cloud shows while its centre drifts through a window of the screen's width and a cloud on
        // either side. The first starts already showing its edge, the last leaves the window just as the
        // first starts over, and those between share the drift evenly, each window overlapping the next.
        const float firstShows = 0.6f;
        float window = 2 * (halfWidth + CloudHalfWidth), spacing = (CloudTravel - window + firstShows) / (CloudCount - 1);
        // Below the top bar's labels, which stay still, and above the hill.
        float skyLow = boardBottom + 0.6f, skyHigh = centre.Y + half - 1.9f;
        float[] heights = [0.8f, 0.3f, 0.95f, 0.55f, 0.1f];
        var clouds = new JsonArray();
        for (int k = 0; k < CloudCount; k++)
        {
            float z = centre.Z - halfWidth - CloudHalfWidth + firstShows - k * spacing;
            float y = skyLow + (skyHigh - skyLow) * heights[k];
            clouds.Add(Instance("cloud", $"Cloud {k + 1}", new Vector3(CloudDepth, y, z)));
        }
        yield return ("Scenery/Clouds", new JsonObject { ["children"] = clouds });

        var grass = new JsonArray();
        // A tuft grown at the win must stay below the top bar's second row, or the buttons hide it.
        float hudBottom = centre.Y + half - 2 * half * HudShare;
        for (int c = 0; c < map.Columns; c++)
        {
            int first = -1;
            for (int r = map.Rows - 1; r >= 0; r--)
                if (map[r, c].Kind != CellKind.Empty) first = r;
            if (first < 0) continue;
            float above = -first + 0.47f;
            if (above + GrassHeight <= hudBottom)
                grass.Add(Instance("grass_patch", $"Grass {c} above", new Vector3(GrassDepth, above, -c)));
            // Below the board the tufts stand on the hill's crest, which falls away from the middle.
            float dz = -c - top.Z;
            grass.Add(Instance("grass_patch", $"Grass {c} below", new Vector3(GrassDepth, top.Y - GroundPower * dz * dz - 0.05f, -c)));
        }
        yield return ("Scenery/Grass", new JsonObject { ["children"] = grass });
    }

    // The level's supply and the spots of the win effects: the burst at the drain, the trail from the supply over the board to it.
    static JsonObject[] Services(BoardMap map)
    {
        var templates = new JsonArray(map.Supply.Select(s => (JsonNode)new JsonObject { ["template"] = TemplateOf(s.Kind) }).ToArray());
        var config = new JsonObject
        {
            ["PieceTemplates"] = templates,
            ["FirstPlacePipeCount"] = map.Supply[0].Count,
            ["SecondPlacePipeCount"] = map.Supply[1].Count,
            ["ThirdlacePipeCount"] = map.Supply[2].Count,
        };
        // Only a map that fixes an arrival writes the rolls, so the other levels' documents stay as they were.
        if (map.Supply.Any(s => s.Arrival != null))
            config["ArrivalRolls"] = new JsonArray(map.Supply
                .Select(s => (JsonNode)(s.Arrival is { } turns ? BoardLayout.RollFor(PieceKinds.Of(s.Kind), turns) : -1)).ToArray());
        return
        [
            new JsonObject
            {
                ["type"] = "ConfigsHandler",
                ["_pipesConfig"] = config,
            },
            new JsonObject
            {
                ["type"] = "DataHandler",
                ["_psPos"] = new JsonObject { ["ref"] = "Board/End" },
                ["_trailsPoss"] = new JsonArray(new JsonObject { ["ref"] = "Supply" }, new JsonObject { ["ref"] = "Board" }, new JsonObject { ["ref"] = "Board/End" }),
            },
        ];
    }

    static JsonObject Components(params JsonObject[] components) => new() { ["components"] = new JsonArray(components) };

    /// <summary>Prefix of the templates of pieces that stand on the board from the start.</summary>
    public const string OldPiecePrefix = "old_";

    /// <summary>The frame's next-place marker.</summary>
    public const string NextMarker = "Next Marker";

    // The level frame's reference canvas, and where the tutorial hand sits from the point it shows (just below and right of it).
    const float ReferenceWidth = 1080f, ReferenceHeight = 1920f;
    static readonly Vector2 TutorialHandOffset = new(90, -50);

    /// <summary>The place the water source faces: where the first piece lands.</summary>
    public static (int Row, int Column) FirstPlace(BoardMap map)
    {
        var (dr, dc) = map.SourceFacing.Step();
        return (map.Source.Row + dr, map.Source.Column + dc);
    }

    /// <summary>The supply place the tutorial points at: the one with the most pieces.</summary>
    public static int TutorialSlot(BoardMap map)
    {
        int best = 0;
        for (int i = 1; i < 3; i++) if (map.Supply[i].Count > map.Supply[best].Count) best = i;
        return best;
    }

    /// <summary>Where a world point shows on the portrait screen, as fractions from the bottom-left.</summary>
    static Vector2 ScreenFraction(BoardMap map, Vector3 world)
    {
        var (centre, half) = Framing(map);
        float x = 0.5f - (world.Z - centre.Z) / (2 * half * Aspect);
        float y = 0.5f + (world.Y - centre.Y) / (2 * half);
        return new Vector2(MathF.Round(x, 4), MathF.Round(y, 4));
    }

    static JsonArray Vec2(float x, float y) => new(Round(x), Round(y));

    /// <summary>
    /// Share of the portrait screen's height, from its top, that the frame's top bar covers: its two
    /// rows of buttons end 300 reference pixels down; 20 more keep the board clear of them.
    /// </summary>
    public const float HudShare = 320f / ReferenceHeight;

    // An orthographic camera looking along +X that frames the board and the supply below it. The bar's
    // buttons keep their size on the screen whatever the board's, so the room above the board is a share
    // of the screen, not a number of rows: the board's top edge ends below the bar on every board.
    static (Vector3 Centre, float Half) Framing(BoardMap map)
    {
        // Below the supply, room for its counts.
        float top = 0.5f, bottom = -map.Rows - BoardLayout.SupplyRowsBelow + 1 - 0.5f - 1.5f;
        float width = Math.Max(map.Columns, 5) + 1f;
        float height = Math.Max((top - bottom) / (1 - HudShare), width / Aspect);
        // The band from the counts up to the bar's lower edge holds everything; extra height is shared
        // above and below it.
        float bandTop = top + HudShare * height;
        return (new Vector3(-20, (bandTop + bottom) / 2f, -(map.Columns - 1) / 2f), height / 2f);
    }

    // The frame's camera looks along +X; the level sets where it stands and how much it shows.
    static JsonObject Camera(BoardMap map)
    {
        var (centre, half) = Framing(map);
        var camera = Components(new JsonObject { ["type"] = "Camera", ["OrthographicSize"] = Round(half) });
        camera["position"] = Vec(centre);
        return camera;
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

        static JsonArray Vec(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    static double Round(float f)
    {
        var d = Math.Round(f, 4);
        return d == 0 ? 0 : d; // no "-0" in the documents
    }
}
