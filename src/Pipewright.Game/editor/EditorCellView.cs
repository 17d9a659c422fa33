/*
 * Draws one board cell out of flat UI images that are created once and then only recoloured or
 * switched on and off. The constructor lays out tile, mark, four arms and hub under the given
 * parent, all sized from the pitch. Show may then be called any number of times: it sets the
 * visibility of every mark, hub and arm afresh, so nothing of the previous cell stays behind.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Rules;

namespace Pipewright.Game.Editor;

/// <summary>
/// One cell of the editor's board on the screen: a tile coloured by what stands there, a round mark
/// for a rock or the drain, and a hub with an arm towards each opening of a pipe or of the tap.
/// Built in code, as the board is 80 alike cells.
/// </summary>
public sealed class EditorCellView
{
    public static readonly Color EmptyColor = new(0.11f, 0.165f, 0.23f);
    public static readonly Color PlaceColor = new(0.35f, 0.63f, 0.31f);
    public static readonly Color RockColor = new(0.42f, 0.38f, 0.35f);
    public static readonly Color OldPipeColor = new(0.55f, 0.3f, 0.17f);
    public static readonly Color TapColor = new(0.18f, 0.36f, 0.54f);
    public static readonly Color TapPipeColor = new(0.82f, 0.85f, 0.9f);
    public static readonly Color DrainColor = new(0.85f, 0.65f, 0.13f);

    readonly UiImage _tile;
    readonly UiImage _mark;
    readonly UiImage _hub;
    /// <summary>
    /// Indexed by the side's integer value, so those values must stay within 0 to 3.
    /// </summary>
    readonly UiImage[] _arms = new UiImage[4];

    public EditorCellView(World world, SceneObject parent, int row, int column, float pitch)
    {
        float size = pitch - 6;
        // Centres the board on the parent's origin: with 8 columns, column 0 lies at -3.5 pitches
        // and column 7 at +3.5. Row 0 gets the largest y, as rows count downwards.
        var position = new Vector2((column - (EditorBoard.Columns - 1) / 2f) * pitch, ((EditorBoard.Rows - 1) / 2f - row) * pitch);
        Object = world.CreateObject($"Cell {row},{column}", parent);
        _tile = Image(Object, position, new Vector2(size, size), size * 0.12f);
        // The corner radius is half the mark's width (0.31 of 0.62), which rounds the square into
        // a circle.
        _mark = Image(world.CreateObject("Mark", Object), Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f), size * 0.31f);
        float thick = size * 0.3f, reach = size / 2;
        foreach (var side in Sides.All)
        {
            var (dr, dc) = side.Step();
            // The row step is negated to match the layout, where a higher row has a lower y.
            var along = new Vector2(dc, -dr);
            var armSize = dc != 0 ? new Vector2(reach, thick) : new Vector2(thick, reach);
            // With a pitch of 56, size is 50 and reach 25; the arm's middle sits 12.5 out, so it
            // runs from the cell's centre to the tile's edge.
            _arms[(int)side] = Image(world.CreateObject(side.ToString(), Object), along * reach / 2, armSize, 0);
        }
        _hub = Image(world.CreateObject("Hub", Object), Vector2.Zero, new Vector2(thick, thick), thick * 0.2f);
    }

    public SceneObject Object { get; }

    static UiImage Image(SceneObject obj, Vector2 position, Vector2 size, float corner)
    {
        var rect = obj.AddComponent<UiRect>();
        rect.Position = position;
        rect.Size = size;
        var image = obj.AddComponent<UiImage>();
        image.CornerRadius = corner;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Shows <paramref name="cell"/>.</summary>
    public void Show(MapCell cell)
    {
        // Rocks and the drain keep the empty tile colour, since their mark carries the difference.
        _tile.Color = cell.Kind switch
        {
            CellKind.Place or CellKind.Piece => PlaceColor,
            CellKind.Source => TapColor,
            _ => EmptyColor,
        };
        bool mark = cell.Kind is CellKind.Obstacle or CellKind.Target;
        _mark.Object.SetActive(mark);
        if (mark) _mark.Color = cell.Kind == CellKind.Obstacle ? RockColor : DrainColor;
        bool pipe = cell.Kind is CellKind.Piece or CellKind.Source;
        _hub.Object.SetActive(pipe);
        var pipeColor = cell.Kind == CellKind.Source ? TapPipeColor : OldPipeColor;
        _hub.Color = pipeColor;
        foreach (var side in Sides.All)
        {
            // A piece can open several arms, the tap only the one it faces; other kinds open none.
            bool open = cell.Kind == CellKind.Piece ? cell.Openings.Has(side) : cell.Kind == CellKind.Source && cell.Facing == side;
            var arm = _arms[(int)side];
            arm.Object.SetActive(open);
            arm.Color = pipeColor;
        }
    }
}
