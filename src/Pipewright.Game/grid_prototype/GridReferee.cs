using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Level;
using Pipewright.Game.Stars;

namespace Pipewright.Game.GridPrototype;

/// <summary>
/// Keeps the grid's score and ends a board that can no longer be won. It knows the board's cells, its
/// rocks and the fixed pieces, so it can say whether a drop fits (every cell of the piece a free cell
/// of the board) and whether a runner can ever move on. A runner is at a dead end when the cell it waits
/// on is off the board, a rock, or held by a piece it cannot enter, and stays so for
/// <see cref="settle"/> seconds (a piece that has just settled gets the contact that carries the runner
/// through it first). When every runner is at a dead end the board is lost: "grid lost" in the log and
/// the lose pop-up with Restart. It also counts the settled pieces and rates a win by them.
/// </summary>
public sealed class GridReferee : Component
{
    /// <summary>The lose pop-up.</summary>
    public FinishView? lose;

    /// <summary>The lose pop-up's line saying why.</summary>
    public UiText? reason;

    /// <summary>The win pop-up's stars.</summary>
    public StarsView? stars;

    /// <summary>The win pop-up's line with the moves.</summary>
    public UiText? winMoves;

    /// <summary>The label that shows the moves so far.</summary>
    public UiText? movesLabel;

    /// <summary>Seconds a dead end must last before the board is lost.</summary>
    public float settle = 0.3f;

    /// <summary>Moves past the board's par that still earn two stars.</summary>
    public int twoStarSlack = 4;

    readonly HashSet<(int Y, int Z)> _cells = new();
    readonly HashSet<(int Y, int Z)> _rocks = new();
    readonly List<Pipe> _fixed = new();
    readonly List<StartToEnd> _runners = new();
    readonly Dictionary<StartToEnd, double> _stuckSince = new();
    (int Y, int Z)? _finish;
    GridBoards? _boards;
    bool _mapped;

    /// <summary>Pieces settled on the board so far.</summary>
    public int Moves { get; private set; }

    public bool IsLost { get; private set; }
    public bool IsWon { get; private set; }

    /// <summary>Why the board was lost, once it was.</summary>
    public string? LostReason { get; private set; }

    /// <summary>Stars of the win, 0 before it.</summary>
    public int Stars { get; private set; }

    /// <summary>The cell a point of the board plane lies on.</summary>
    public static (int Y, int Z) CellOf(Vector3 p) =>
        ((int)MathF.Round(p.Y, MidpointRounding.ToEven), (int)MathF.Round(p.Z, MidpointRounding.ToEven));

    protected override void OnFirstFrame()
    {
        Map();
        ShowMoves();
    }

    void Map()
    {
        if (_mapped) return;
        _mapped = true;
        _boards = World.FindFirst<GridBoards>();
        foreach (var cell in World.FindWithTag("Plane"))
            if (cell.GetComponent<Collider>() != null && cell.GetComponent<CellCreate>() == null) _cells.Add(CellOf(cell.Node.Position));
        foreach (var block in World.FindAll<BounderPlane>())
        {
            var c = CellOf(block.Node.Position);
            if (_cells.Contains(c)) _rocks.Add(c);
        }
        if (World.FindFirst<Finish>() is { } finish) _finish = CellOf(finish.Node.Position);
    }

    /// <summary>Whether (y, z) is one of the board's cells.</summary>
    public bool IsCell((int Y, int Z) c) { Map(); return _cells.Contains(c); }

    public bool IsRock((int Y, int Z) c) { Map(); return _rocks.Contains(c); }

    /// <summary>The fixed piece holding cell <paramref name="c"/>, if any.</summary>
    public Pipe? HolderOf((int Y, int Z) c)
    {
        foreach (var pipe in _fixed)
            if (!pipe.IsDestroyed && GridPieces.Covers(pipe, c)) return pipe;
        return null;
    }

    /// <summary>
    /// Whether <paramref name="piece"/>, put down with its own cell on <paramref name="own"/>, would stand on
    /// free cells of the board only.
    /// </summary>
    public bool Fits(Pipe piece, (int Y, int Z) own)
    {
        Map();
        int length = GridPieces.Length(piece.Object.Tag);
        var up = GridPieces.UpOf(piece);
        for (int k = 0; k < length; k++)
        {
            int offset = GridPieces.Offset(length, k);
            var c = (own.Y + offset * up.Y, own.Z + offset * up.Z);
            if (!_cells.Contains(c) || _rocks.Contains(c) || HolderOf(c) != null) return false;
        }
        return true;
    }

    /// <summary>A piece that became fixed: it holds its cells from now on, and one settled by the player is a move.</summary>
    internal void Fixed(Pipe pipe, bool byPlayer)
    {
        if (!_fixed.Contains(pipe)) _fixed.Add(pipe);
        if (!byPlayer || IsWon || IsLost) return;
        Moves++;
        ShowMoves();
    }

    internal void Gone(Pipe pipe) => _fixed.Remove(pipe);

    internal void Join(StartToEnd runner)
    {
        if (!_runners.Contains(runner)) _runners.Add(runner);
    }

    internal void Leave(StartToEnd runner)
    {
        _runners.Remove(runner);
        _stuckSince.Remove(runner);
    }

    /// <summary>
    /// Keeps a runner's jump on the board: a jump that would leave it (other than onto the finish) stops
    /// at the board's edge. Returns whether the jump was cut short.
    /// </summary>
    public bool KeepOnBoard(ref float y, ref float z)
    {
        Map();
        if (_cells.Count == 0) return false;
        var c = CellOf(new Vector3(0, y, z));
        if (_cells.Contains(c) || c == _finish) return false;
        int minY = int.MaxValue, maxY = int.MinValue, minZ = int.MaxValue, maxZ = int.MinValue;
        foreach (var cell in _cells)
        {
            minY = Math.Min(minY, cell.Y); maxY = Math.Max(maxY, cell.Y);
            minZ = Math.Min(minZ, cell.Z); maxZ = Math.Max(maxZ, cell.Z);
        }
        // The runner waits on the board's border, half a cell past the last cell it went through.
        y = Math.Clamp(y, minY - 0.45f, maxY + 0.45f);
        z = Math.Clamp(z, minZ - 0.45f, maxZ + 0.45f);
        return true;
    }

    /// <summary>Why a runner at <paramref name="runner"/>'s place can never move on, or null while it may.</summary>
    public string? DeadEnd(StartToEnd runner)
    {
        Map();
        if (runner.LeftBoard) return "The runner reached the edge of the board.";
        var c = CellOf(runner.Node.Position);
        if (c == _finish) return null;
        if (!_cells.Contains(c)) return "The runner is off the board.";
        if (_rocks.Contains(c)) return "The runner ran into a rock.";
        if (HolderOf(c) != null) return "The runner is stuck: the piece on its cell does not open towards it.";
        return null;
    }

    protected override void OnFrame()
    {
        if (IsLost || IsWon || _runners.Count == 0) return;
        double now = World.Time.Now;
        string? why = null;
        bool allStuck = true;
        for (int i = _runners.Count - 1; i >= 0; i--)
        {
            var runner = _runners[i];
            if (runner.IsDestroyed) { Leave(runner); continue; }
            var dead = DeadEnd(runner);
            if (dead == null)
            {
                _stuckSince.Remove(runner);
                allStuck = false;
                continue;
            }
            if (!_stuckSince.TryGetValue(runner, out double since))
            {
                _stuckSince[runner] = now;
                allStuck = false;
            }
            else if (now - since < settle) allStuck = false;
            why ??= dead;
        }
        if (allStuck && _runners.Count > 0) Lose(why ?? "The runner cannot move on.");
    }

    void Lose(string why)
    {
        IsLost = true;
        LostReason = why;
        World.Log.Info("grid lost");
        if (lose == null) return;
        lose.Show(true, 0);
        if (reason != null) reason.Text = why;
    }

    /// <summary>A runner reached the finish: rate the win by the moves and fill in the win pop-up.</summary>
    internal void Win()
    {
        if (IsWon || IsLost) return;
        IsWon = true;
        int par = _boards?.Par ?? 0;
        Stars = par <= 0 || Moves <= par ? 3 : Moves <= par + twoStarSlack ? 2 : 1;
        stars?.Show(Stars);
        if (winMoves != null) winMoves.Text = par > 0 ? $"{Moves} moves (best {par})" : $"{Moves} moves";
    }

    void ShowMoves()
    {
        if (movesLabel != null) movesLabel.Text = Moves == 1 ? "1 move" : $"{Moves} moves";
    }
}
