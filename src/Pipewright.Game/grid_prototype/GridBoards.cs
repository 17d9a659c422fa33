using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.GridPrototype;

/// <summary>
/// The prototype's boards, easiest first, and the one being played (kept in the preferences under
/// <see cref="BoardKey"/>, so a restart or a new run goes on where the player was). When the scene is
/// created it lays out the board's rocks and fixed pieces, and puts the runner and the finish on their
/// cells, before the start pass marks the pieces fixed.
/// <para>
/// A board is nine rows, top (y = 4) first, of eleven columns, left (z = 5) first: the nine cells of the
/// row between two outside columns. Symbols: <c>.</c> a free cell (a space outside), <c>#</c> a rock,
/// <c>F</c> the finish, <c>&lt;</c> <c>&gt;</c> <c>^</c> <c>v</c> the runner and its heading, <c>-</c> and
/// <c>|</c> a one-cell straight lying and standing, <c>==</c> a two-cell straight lying (its own cell is
/// the right one), <c>+</c> a cross, <c>a</c> <c>b</c> <c>c</c> <c>d</c> a bend turned by 0, 90, 180 and 270
/// degrees (open up and right, up and left, left and down, down and right).
/// </para>
/// </summary>
public sealed class GridBoards : Component
{
    /// <summary>The preference holding the board being played, from 1.</summary>
    public const string BoardKey = Frame.PreferenceKeys.GridBoardName;

    public const int Rows = CellCreate.SizeArr;
    public const int Columns = CellCreate.SizeArr + 2;

    /// <summary>The boards, each its rows joined by '/'.</summary>
    public List<string> boards = new();

    /// <summary>For each board, the settled pieces of a good way through: at most this many earns three stars.</summary>
    public List<int> pars = new();

    /// <summary>The rock template.</summary>
    public SceneObject? rock;

    /// <summary>The label that says which board this is.</summary>
    public UiText? label;

    /// <summary>The win pop-up's button label, which says where it goes.</summary>
    public UiText? nextLabel;

    /// <summary>The board being played, from 0.</summary>
    public int Index { get; private set; }

    public int Count => boards.Count;

    /// <summary>The pieces a good way through this board takes.</summary>
    public int Par => Index < pars.Count ? pars[Index] : 0;

    public bool IsLast => Index >= boards.Count - 1;

    protected override void OnCreate()
    {
        if (boards.Count == 0) return;
        Index = Math.Clamp(Frame.PreferenceKeys.GridBoard.Read(World) - 1, 0, boards.Count - 1);
        var rows = boards[Index].Split('/');
        if (rows.Length != Rows || rows.Any(r => r.Length != Columns))
        {
            World.Log.Warning($"{this}: board {Index + 1} is not {Rows} rows of {Columns} columns; it is laid out as far as it goes.");
        }
        var templates = World.FindFirst<ArraysAddPipes>()?.templatePipes ?? new List<SceneObject>();
        for (int r = 0; r < rows.Length && r < Rows; r++)
        {
            var row = rows[r];
            // Right to left, so the first '=' met is a two-cell piece's own cell.
            for (int c = Math.Min(row.Length, Columns) - 1; c >= 0; c--)
            {
                int y = Rows / 2 - r, z = Columns / 2 - c;
                char symbol = row[c];
                if (symbol == '=' && c > 0 && row[c - 1] == '=') c--;
                Place(symbol, y, z, templates);
            }
        }
        if (label != null) label.Text = $"Board {Index + 1} of {boards.Count}";
        if (nextLabel != null) nextLabel.Text = IsLast ? "Board 1" : "Next board";
    }

    void Place(char symbol, int y, int z, List<SceneObject> templates)
    {
        var at = new Vector3(CellCreate.X, y, z);
        switch (symbol)
        {
            case '#':
                if (rock != null) World.Instantiate(rock, at + new Vector3(0.2f, 0, 0), Quaternion.Identity).Name = $"Rock {y},{z}";
                break;
            case 'F':
                if (World.FindFirst<Finish>() is { } finish) finish.Node.Position = at;
                break;
            case '<' or '>' or '^' or 'v':
                if (World.Find("Runner")?.GetComponent<StartToEnd>() is { } runner)
                {
                    runner.Node.Position = at;
                    runner.side = symbol switch { '<' => "left", '>' => "right", '^' => "up", _ => "down" };
                }
                break;
            case '-': Piece(templates, 10, 90f, at); break;
            case '|': Piece(templates, 10, 0f, at); break;
            case '=': Piece(templates, 5, 90f, at); break;
            case '+': Piece(templates, 8, 0f, at); break;
            case 'a': Piece(templates, 2, 0f, at); break;
            case 'b': Piece(templates, 2, 90f, at); break;
            case 'c': Piece(templates, 2, 180f, at); break;
            case 'd': Piece(templates, 2, 270f, at); break;
        }
    }

    void Piece(List<SceneObject> templates, int index, float angle, Vector3 at)
    {
        if (index >= templates.Count || templates[index] == null)
        {
            World.Log.Warning($"{this}: no piece template {index} in ArraysAddPipes.templatePipes for board {Index + 1}.");
            return;
        }
        World.Instantiate(templates[index], at, Rotations.Euler(0f, 90f, angle));
    }

    /// <summary>Plays the next board (the first after the last).</summary>
    public void Next()
    {
        World.Preferences.SetInt(BoardKey, IsLast ? 1 : Index + 2);
        World.LoadScene(World.Scene.Name);
    }

    /// <summary>Plays this board again from its start.</summary>
    public void Again() => World.LoadScene(World.Scene.Name);
}
