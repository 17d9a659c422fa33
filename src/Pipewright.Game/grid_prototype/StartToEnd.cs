using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.GridPrototype;

/// <summary>
/// The path runner. It never moves over time: when it touches a fixed piece it jumps to the piece's far
/// side along the piece's openings, turning at a bend and splitting at a branch, and a jump that lands it
/// on the next piece carries it on. A closed end stops it where it is. On a board with a
/// <see cref="GridReferee"/> a jump never takes it off the board: it stops at the edge, and the referee
/// ends the board.
/// </summary>
public sealed class StartToEnd : Component
{
    /// <summary>The travel direction: "left" (+z), "up" (+y), "down" (−y) or "right" (−z); lower-cased at start.</summary>
    public string side = "left";

    /// <summary>Cells to advance at start, each of <see cref="step"/>.</summary>
    public int firstMove;

    /// <summary>The runner template that branch runners are copied from.</summary>
    [SceneField] SceneObject? _startObject;

    /// <summary>
    /// The length of the first move's cells and of one step through a bend or a branch:
    /// <see cref="CellCreate.sizeCell"/> unless the scene's board has another cell pitch.
    /// </summary>
    public float step = CellCreate.sizeCell;

    // Pieces touched while still loose; the runner passes each once it has settled.
    readonly List<Pipe> _touchedLoose = new();

    GridReferee? _referee;

    public SceneObject? StartObject { get => _startObject; set => _startObject = value; }

    /// <summary>Whether a jump was stopped at the board's edge: the runner can go no further.</summary>
    public bool LeftBoard { get; private set; }

    protected override void OnFirstFrame()
    {
        _referee = World.FindFirst<GridReferee>();
        _referee?.Join(this);
        side = side.ToLowerInvariant();
        float s = step * firstMove;
        var p = Node.Position;
        switch (side)
        {
            case "left": MoveTo(p.Y, p.Z + s); break;
            case "up": MoveTo(p.Y + s, p.Z); break;
            case "down": MoveTo(p.Y - s, p.Z); break;
            case "right": MoveTo(p.Y, p.Z - s); break;
        }
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (Pipe.BodyObject(contact.Other).GetComponent<Pipe>() is not { IsDestroyed: false } pipe) return;
        // A piece being dragged or just dropped is not part of the path yet.
        if (!pipe.IsStartPipe())
        {
            // A loose piece that is thrown away or refused never settles; forget it rather than keep it for good.
            _touchedLoose.RemoveAll(static p => p.IsDestroyed);
            if (!_touchedLoose.Contains(pipe)) _touchedLoose.Add(pipe);
            return;
        }
        MoveToFinish(pipe);
    }

    protected override void OnContactStay(Contact contact)
    {
        if (_touchedLoose.Count == 0 || Pipe.BodyObject(contact.Other).GetComponent<Pipe>() is not { } pipe) return;
        if (!pipe.IsStartPipe() || !_touchedLoose.Remove(pipe)) return;
        MoveToFinish(pipe);
    }

    public string GetSide() => side;
    public void SetSide(string s) => side = s;

    /// <summary>Passes one piece by its figure; nothing happens when the end facing the runner is closed.</summary>
    public void MoveToFinish(Pipe obj)
    {
        if (LeftBoard) return;
        var f = obj.figure;
        if (f.Length < Pipe.size)
        {
            World.Log.Warning($"{this}: {obj.Object.Path} has a figure of {f.Length} elements, not {Pipe.size}; the runner stays.");
            return;
        }
        int entry = side switch { "left" => f[4], "up" => f[3], "down" => f[1], "right" => f[0], _ => -1 };
        if (entry == -1) return;

        var p = Node.Position;
        float y = p.Y, z = p.Z, s = step;
        switch (obj.Object.Tag)
        {
            case "FoldedPipe":
                if (side is "left" or "right")
                {
                    if (f[1] == 0) { MoveTo(y + s, z); side = "up"; }
                    else { MoveTo(y - s, z); side = "down"; }
                }
                else
                {
                    if (f[0] == 0) { MoveTo(y, z + s); side = "left"; }
                    else { MoveTo(y, z - s); side = "right"; }
                }
                break;
            case "TriplePipe":
                Branch(f, y, z, s);
                break;
            default:
                switch (side)
                {
                    case "left": MoveTo(y, z + (2 * f[4] + f[2])); break;
                    case "up": MoveTo(y + (2 * f[3] + f[2]), z); break;
                    case "down": MoveTo(y - (2 * f[1] + f[2]), z); break;
                    case "right": MoveTo(y, z - (2 * f[0] + f[2])); break;
                }
                break;
        }
    }

    /// <summary>The branch rows: the first closed end of the travel direction's list decides.</summary>
    void Branch(int[] f, float y, float z, float s)
    {
        (Vector2 branchAt, string branchSide, Vector2 moveTo, string newSide)? row = side switch
        {
            "left" when f[0] == -1 => (new(y + s, z), "up", new(y - s, z), "down"),
            "left" when f[1] == -1 => (new(y - s, z), "down", new(y, z + s), "left"),
            "left" when f[3] == -1 => (new(y + s, z), "up", new(y, z + s), "left"),
            "up" when f[0] == -1 => (new(y, z - s), "right", new(y + s, z), "up"),
            "up" when f[1] == -1 => (new(y, z - s), "right", new(y, z + s), "left"),
            "up" when f[4] == -1 => (new(y, z + s), "left", new(y + s, z), "up"),
            "down" when f[0] == -1 => (new(y, z - s), "right", new(y - s, z), "down"),
            "down" when f[3] == -1 => (new(y, z + s), "left", new(y, z - s), "right"),
            "down" when f[4] == -1 => (new(y, z + s), "left", new(y - s, z), "down"),
            "right" when f[1] == -1 => (new(y - s, z), "down", new(y, z - s), "right"),
            "right" when f[3] == -1 => (new(y + s, z), "up", new(y, z - s), "right"),
            "right" when f[4] == -1 => (new(y + s, z), "up", new(y - s, z), "down"),
            _ => null,
        };
        if (row is not { } r) return;
        if (_startObject == null)
            World.Log.Warning($"{this}: no runner template in '_startObject'; the branch sends no second runner.");
        else
        {
            float by = r.branchAt.X, bz = r.branchAt.Y;
            bool cut = _referee != null && _referee.KeepOnBoard(ref by, ref bz);
            var copy = World.Instantiate(_startObject, new Vector3(CellCreate.X, by, bz), Quaternion.Identity);
            if (copy.GetComponent<StartToEnd>() is { } branch)
            {
                branch.LeftBoard = cut;
                branch.firstMove = 0;
                branch.side = r.branchSide;
                branch.step = step;
                branch._startObject = _startObject;
            }
        }
        MoveTo(r.moveTo.X, r.moveTo.Y);
        side = r.newSide;
    }

    protected override void OnDestroy() => _referee?.Leave(this);

    void MoveTo(float y, float z)
    {
        if (LeftBoard) return;
        if (_referee != null && _referee.KeepOnBoard(ref y, ref z)) LeftBoard = true;
        Node.Position = new Vector3(CellCreate.X, y, z);
    }
}
