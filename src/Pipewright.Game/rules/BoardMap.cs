namespace Pipewright.Game.Rules;

/// <summary>A board map as read from a .map file (content/levels/README.md describes the format).</summary>
public sealed class BoardMap
{
    public BoardMap(string file, string title, MapCell[,] cells, IReadOnlyList<SupplySlot> supply, bool tutorial)
    {
        File = file;
        Title = title;
        Cells = cells;
        Supply = supply;
        Tutorial = tutorial;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                if (cells[r, c].Kind == CellKind.Source) Source = (r, c);
                if (cells[r, c].Kind == CellKind.Target) Target = (r, c);
            }
    }

    /// <summary>The file the map came from, as given to the parser.</summary>
    public string File { get; }

    public string Title { get; }

    /// <summary>Cells by row (0 at the top of the screen) and column (0 at the left).</summary>
    public MapCell[,] Cells { get; }

    public int Rows => Cells.GetLength(0);
    public int Columns => Cells.GetLength(1);

    /// <summary>The three supply places "1", "2" and "3", in order.</summary>
    public IReadOnlyList<SupplySlot> Supply { get; }

    /// <summary>Whether the level shows the tutorial pointer.</summary>
    public bool Tutorial { get; }

    /// <summary>The one idea the level brings in (its <c>idea:</c> line), or null when it brings none.</summary>
    public string? Idea { get; init; }

    /// <summary>The idea's lesson in one line (its <c>lesson:</c> line), shown under the title at the start; empty when none.</summary>
    public string Lesson { get; init; } = "";

    public (int Row, int Column) Source { get; }
    public Side SourceFacing => Cells[Source.Row, Source.Column].Facing;
    public (int Row, int Column) Target { get; }

    public MapCell this[int row, int column] => Cells[row, column];

    public bool Inside(int row, int column) => row >= 0 && column >= 0 && row < Rows && column < Columns;
}
