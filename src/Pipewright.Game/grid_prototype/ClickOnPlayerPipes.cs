using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.GridPrototype;

/// <summary>
/// One piece button. A press creates the button's piece in front of the board, <see cref="deltaY"/> above
/// the pointer, and a drag keeps it there: the piece stays under the pointer at that fixed offset at every
/// window size. A release over an interface target throws it away; a release anywhere else puts it down
/// on the cell under its own cell, where touching the cell settles it. On a board with a
/// <see cref="GridReferee"/> a piece that would not stand on free cells of the board is refused at the
/// release and removed in a puff. From the keyboard (<see cref="GenerateButtons"/> reads the keys) the
/// same piece is taken with 1, 2 or 3, moved a cell at a time with the arrows and put down with Enter, as
/// a release over the board would; Escape throws it away.
/// </summary>
public sealed class ClickOnPlayerPipes : InjectedMono, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The button tags in template order; any other tag takes template 0.</summary>
    public static readonly string[] ButtonTags =
    {
        "ButtonExtraLargePipe1", "ButtonExtraLargePipe2", "ButtonFoldedPipe", "ButtonLargePipe1", "ButtonLargePipe2",
        "ButtonMediumPipe1", "ButtonMediumPipe2", "ButtonPipe1", "ButtonQuadriplePipe", "ButtonQuadriplePipeWithValve",
        "ButtonSmallPipe1", "ButtonSmallPipe2", "ButtonTriplePipe",
    };

    CellCreate? _cellCreate;
    public Quaternion startRotation = Quaternion.Identity;
    ArraysAddPipes? _arraysAddPipes;
    public Vector2 worldDelta;
    public Vector3 worldPosition;

    /// <summary>The dragged piece's coordinates as (depth, horizontal, vertical): board x, board z, board y.</summary>
    public Vector3 moveVector;

    GenerateButtons? _buttons;
    GridReferee? _referee;

    /// <summary>The drag point with its y and z rounded to whole units: the cell under the pointer.</summary>
    public Vector3 V3LigthSquare;

    /// <summary>
    /// World units per pixel that the piece once moved by; the piece now follows the pointer itself, so
    /// it keeps up at any window size and any distance from the button.
    /// </summary>
    public float sens = 0.0074f;

    /// <summary>How far above the press point the piece is created.</summary>
    public float deltaY = 0.5f;

    public int i;

    bool _warned;

    void Warn(string text)
    {
        if (_arraysAddPipes != null) _arraysAddPipes.WarnOnce(text);
        else if (!_warned) World.Log.Warning(text);
        _warned = true;
    }

    /// <summary>The scene's grid, found at set-up.</summary>
    public CellCreate? CellCreate => _cellCreate;

    // The set-up runs when the button is created (the start pass runs it inside the copy), so a press in the
    // button's first frame already has its template and turn.
    public override void OnSyncStart()
    {
        _buttons = World.FindFirst<GenerateButtons>();
        _arraysAddPipes = World.FindFirst<ArraysAddPipes>();
        _referee = World.FindFirst<GridReferee>();
        foreach (var plane in World.FindWithTag("Plane"))
            if (plane.GetComponent<CellCreate>() is { } grid) { _cellCreate = grid; break; }
        startRotation = Rotations.Euler(0f, 90f, PieceAngle(Node.EulerAngles.Z));
        i = Array.IndexOf(ButtonTags, Object.Tag);
        if (i < 0)
        {
            Warn($"ClickOnPlayerPipes: the button tag '{Object.Tag}' is not a piece button; it makes piece template 0.");
            i = 0;
        }
        moveVector.X = CellCreate.X - 0.6f;
    }

    /// <summary>
    /// The turn a piece takes from its button. The panel's half turn is 179 degrees (read back as 179 or a
    /// hair below); its pieces are placed turned by 180, so they carry the figure they show. Every other
    /// angle is kept as it is.
    /// </summary>
    public static float PieceAngle(float buttonZ) => MathF.Abs(buttonZ - 179f) < 0.5f ? 180f : buttonZ;

    static readonly InfinitePlane DragPlane = new(Vector3.UnitX, new Vector3(CellCreate.X - 0.6f, 0, 0));

    static Vector3 PointOf(PointerEvent e) => e.PointOnPlane(DragPlane, out var point) ? point : e.WorldPosition;

    public void OnPointerDown(PointerEvent e) => Take(PointOf(e));

    Vector3 _keyPoint;

    bool _keyHeld;

    /// <summary>Whether this button's piece is held by the keyboard (and still there: a contact can take it).</summary>
    public bool KeyHeld => _keyHeld && Grabbed() != null;

    /// <summary>Takes the piece from the keyboard, one cell above the button as a press there would.</summary>
    public void TakeByKey()
    {
        var camera = World.FindFirst<Camera>();
        if (camera == null || Object.GetComponent<UiRect>() is not { } rect) return;
        if (!DragPlane.Raycast(camera.ScreenPointToRay(rect.ScreenCenter), out float distance)) return;
        var p = camera.ScreenPointToRay(rect.ScreenCenter).GetPoint(distance);
        // Put the piece on whole cells from the start, so each arrow moves it exactly one.
        _keyPoint = new Vector3(p.X, MathF.Round(p.Y + deltaY) - deltaY, MathF.Round(p.Z));
        Take(_keyPoint);
        _keyHeld = Grabbed() != null;
        if (_keyHeld) MoveTo(_keyPoint);
    }

    /// <summary>Moves the held piece <paramref name="up"/> cells up and <paramref name="right"/> cells right on the screen.</summary>
    public void MoveByKey(int up, int right)
    {
        if (!KeyHeld) return;
        // The camera looks along +X: up the screen is +Y, right is -Z.
        _keyPoint += new Vector3(0, up, -right);
        MoveTo(_keyPoint);
    }

    /// <summary>Puts the held piece down (<paramref name="throwAway"/>: over the panel, so it goes).</summary>
    public void DropByKey(bool throwAway)
    {
        if (!KeyHeld) return;
        _keyHeld = false;
        Drop(throwAway);
    }

    void Take(Vector3 p)
    {
        if (_arraysAddPipes == null || i >= _arraysAddPipes.templatePipes.Count || _arraysAddPipes.templatePipes[i] == null)
        {
            Warn($"ClickOnPlayerPipes: no piece template {i} in ArraysAddPipes.templatePipes for '{Object.Tag}'" +
                (_arraysAddPipes == null ? " (the scene has no ArraysAddPipes)" : $" (it has {_arraysAddPipes.templatePipes.Count})") + ".");
            return;
        }
        worldPosition = p;
        _arraysAddPipes.grabObject = World.Instantiate(_arraysAddPipes.templatePipes[i],
            new Vector3(CellCreate.X - 0.6f, p.Y + deltaY, p.Z), startRotation);
        moveVector.Y = p.Z;
        moveVector.Z = p.Y + deltaY;
    }

    public void OnDrag(PointerEvent e)
    {
        worldDelta = e.Delta;
        MoveTo(PointOf(e));
    }

    void MoveTo(Vector3 hit)
    {
        V3LigthSquare = new Vector3(hit.X, MathF.Round(hit.Y, MidpointRounding.ToEven), MathF.Round(hit.Z, MidpointRounding.ToEven));
        moveVector.Y = hit.Z;
        moveVector.Z = hit.Y + deltaY;
        if (Grabbed() is { } grabbed) grabbed.Node.Position = new Vector3(moveVector.X, moveVector.Z, moveVector.Y);
    }

    public void OnPointerUp(PointerEvent e) => Drop(e.OverTarget);

    void Drop(bool overTarget)
    {
        if (Grabbed() is not { } grabbed) return;
        if (overTarget)
        {
            _arraysAddPipes?.Puff(grabbed.Node.Position);
            World.Destroy(grabbed);
            return;
        }
        var position = grabbed.Node.Position;
        var pipe = grabbed.GetComponent<Pipe>();
        if (_referee != null && pipe != null)
        {
            var own = GridReferee.CellOf(position);
            if (!_referee.Fits(pipe, own))
            {
                _arraysAddPipes?.Puff(position);
                World.Destroy(grabbed);
                return;
            }
            position = new Vector3(position.X, own.Y, own.Z);
        }
        grabbed.Node.Position = new Vector3(CellCreate.X, position.Y, position.Z);
        if (pipe != null) ArraysAddPipes.setPipes.Add(pipe);
    }

    /// <summary>The piece this button made, while it exists (contact may have destroyed it during the drag).</summary>
    SceneObject? Grabbed() => _arraysAddPipes?.grabObject is { IsDestroyed: false } grabbed ? grabbed : null;

}
