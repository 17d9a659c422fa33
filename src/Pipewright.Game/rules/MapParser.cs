/*
 * Turns the text of a board map into a BoardMap, working from top to bottom. Parse reads 'key:
 * value' header lines, in whatever order they come, until 'board:' ends the header; ReadSupply
 * splits the supply line, and ReadBoard takes the lines after 'board:' as rows of symbols. The
 * methods share no mutable state, so positions travel as arguments: indexes count from 0, while
 * lines and columns in errors count from 1. Piece names and symbols come from PieceKinds, where a
 * symbol's index is its number of quarter turns.
 */
using Pipewright.Engine;

namespace Pipewright.Game.Rules;

/// <summary>
/// Reads board maps (content/levels/README.md). Every problem is a <see cref="MapException"/> with the
/// file, the line and column, and what was expected there.
/// </summary>
public static class MapParser
{
    /// <summary>Board symbols and what they stand for, in the order the errors list them.</summary>
    public const string Symbols = ". + # > < ^ v T - | L J 7 F";

    /// <summary>
    /// Errors from Parse name displayName when one is given, otherwise the path itself.
    /// </summary>
    public static BoardMap ReadFile(string path, string? displayName = null) =>
        Parse(RegularFile.ReadAllText(path), displayName ?? path);

    public static BoardMap Parse(string text, string file)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Replace("\r\n", "\n").Split('\n');
        string title = "";
        bool tutorial = false;
        string? idea = null;
        string lesson = "";
        List<SupplySlot>? supply = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Stays -1 until 'board:' is met, which both ends the loop below and tells afterwards
        // whether the header was closed.
        int boardLine = -1;

        for (int i = 0; i < lines.Length && boardLine < 0; i++)
        {
            var line = lines[i];
            int lineNo = i + 1;
            var trimmed = line.Trim();
            // Only a line that starts with '#' is a comment, and only in the header: after
            // 'board:' the same sign is an obstacle, and behind a value it stays part of the
            // value.
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            // The first colon splits the line, so 'title: A: B' gives the title 'A: B'.
            int colon = line.IndexOf(':');
            int keyColumn = line.Length - line.TrimStart().Length + 1;
            if (colon < 0) throw new MapException(file, lineNo, keyColumn, "expected 'key: value' (title, idea, lesson, supply, tutorial) or 'board:'");
            var key = line[..colon].Trim();
            var value = line[(colon + 1)..];
            // Column of the value's first character, taken before the value is trimmed. For
            // 'title: X' the colon is at index 5 and one space follows, so 5 + 2 + 1 = 8.
            int valueColumn = colon + 2 + (value.Length - value.TrimStart().Length);
            value = value.Trim();
            // Keys compare by exact case. 'board' cannot be caught here a second time, because the
            // loop stops at the first one.
            if (!seen.Add(key)) throw new MapException(file, lineNo, keyColumn, $"'{key}' is given twice");
            switch (key)
            {
                case "title":
                    title = value;
                    break;
                case "idea":
                    if (!LevelCurve.Ideas.Contains(value))
                        throw new MapException(file, lineNo, valueColumn, $"unknown idea '{value}'; expected one of {string.Join(", ", LevelCurve.Ideas)}");
                    idea = value;
                    break;
                case "lesson":
                    lesson = value;
                    break;
                case "tutorial":
                    tutorial = value switch
                    {
                        "yes" => true,
                        "no" => false,
                        _ => throw new MapException(file, lineNo, valueColumn, $"expected 'yes' or 'no', not '{value}'"),
                    };
                    break;
                case "supply":
                    // Gets the whole line and the index after the colon, not the trimmed value, so
                    // that columns inside the entries still count from the start of the line.
                    supply = ReadSupply(file, lineNo, line, colon + 1);
                    break;
                case "board":
                    if (value.Length > 0) throw new MapException(file, lineNo, valueColumn, "expected the board rows on the lines after 'board:'");
                    // The number of this line counted from 1 is also the index from 0 of the next
                    // line, so ReadBoard can start its rows at it directly.
                    boardLine = lineNo;
                    break;
                default:
                    throw new MapException(file, lineNo, keyColumn, $"unknown key '{key}'; expected title, idea, lesson, supply, tutorial or board");
            }
        }

        // A supply line placed after 'board:' does not count: the header loop has already ended,
        // so supply is still null here.
        if (supply == null) throw new MapException(file, lines.Length, 1, "no 'supply:' line; expected 'supply: KIND COUNT, KIND COUNT, KIND COUNT'");
        if (boardLine < 0) throw new MapException(file, lines.Length, 1, "no 'board:' line; expected 'board:' followed by the rows of the board");
        var cells = ReadBoard(file, lines, boardLine);
        return new BoardMap(file, title, cells, supply, tutorial) { Idea = idea, Lesson = lesson };
    }

    // supply: straight 3, elbow 2, straight 1 — three places, in the order "1", "2", "3".
    static List<SupplySlot> ReadSupply(string file, int lineNo, string line, int start)
    {
        var slots = new List<SupplySlot>();
        int pos = start;
        while (true)
        {
            // Without a further comma the entry runs to the end of the line. After a trailing
            // comma pos equals the line's length, which IndexOf accepts; the entry is then empty
            // and fails the word count below.
            int end = line.IndexOf(',', pos);
            if (end < 0) end = line.Length;
            var entry = line[pos..end];
            int entryColumn = pos + 1 + (entry.Length - entry.TrimStart().Length);
            var words = Words(entry, pos);
            if (words.Count is not (2 or 4) || (words.Count == 4 && words[2].Text != "as"))
                throw new MapException(file, lineNo, entryColumn, $"expected a supply entry 'KIND COUNT' or 'KIND COUNT as SYMBOL' (straight 3, elbow 1 as L), not '{entry.Trim()}'");
            var (kindText, kindColumn) = words[0];
            var (countText, countColumn) = words[1];
            // The name must match the table exactly, including case.
            var kind = PieceKinds.Named(kindText)?.Kind
                ?? throw new MapException(file, lineNo, kindColumn, $"unknown piece '{kindText}'; expected {string.Join(" or ", PieceKinds.All.Select(k => k.Name))}");
            // NumberStyles.None takes digits only, so a sign or a decimal point fails here, as
            // does a number too large for an int.
            if (!int.TryParse(countText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var count))
                throw new MapException(file, lineNo, countColumn, $"expected a count (a whole number), not '{countText}'");
            // A supply place whose count starts at 0 never runs out in the game, which no level means.
            if (count < 1) throw new MapException(file, lineNo, countColumn, "expected a count of at least 1");
            int? arrival = null;
            if (words.Count == 4)
            {
                // The piece arrives showing this symbol, whatever the seed.
                var (symbol, symbolColumn) = words[3];
                var info = PieceKinds.Of(kind);
                // The index in the kind's symbols is the number of quarter turns: '7' in the
                // elbow's 'LJ7F' gives 2. A symbol of the other kind, or more than one character,
                // gives -1. Without 'as', arrival stays null.
                arrival = symbol.Length == 1 ? info.Symbols.IndexOf(symbol[0]) : -1;
                if (arrival < 0)
                    throw new MapException(file, lineNo, symbolColumn, $"expected how the {info.Name} arrives, one of {string.Join(" ", info.Symbols.ToCharArray())}, not '{symbol}'");
            }
            slots.Add(new SupplySlot(kind, count, arrival));
            if (end >= line.Length) break;
            pos = end + 1;
        }
        if (slots.Count != 3)
            throw new MapException(file, lineNo, start + 1, $"expected three supply entries (places 1, 2 and 3), found {slots.Count}");
        return slots;
    }

    /// <summary>
    /// Splits text at white space and gives each word its column in the full line; offset is the
    /// index where text begins there. In 'supply: straight 3' the entry starts at offset 7 with a
    /// space, so 'straight' gets 7 + 1 + 1 = 9.
    /// </summary>
    static List<(string Text, int Column)> Words(string text, int offset)
    {
        var words = new List<(string, int)>();
        int i = 0;
        while (i < text.Length)
        {
            if (char.IsWhiteSpace(text[i])) { i++; continue; }
            int s = i;
            while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
            words.Add((text[s..i], offset + s + 1));
        }
        return words;
    }

    /// <summary>
    /// Here boardLine serves twice: as the index of the first row and, in errors, as the number of
    /// the 'board:' line.
    /// </summary>
    static MapCell[,] ReadBoard(string file, string[] lines, int boardLine)
    {
        // Blank lines at the end of the text are dropped. A blank line before the last row, even
        // right after 'board:', is an error in the loop below.
        int last = lines.Length - 1;
        while (last >= boardLine && lines[last].Trim().Length == 0) last--;
        if (last < boardLine) throw new MapException(file, boardLine, 1, "the board has no rows; expected rows of symbols after 'board:'");

        var rows = new List<List<(MapCell Cell, int Column)>>();
        (int Line, int Column)? source = null, target = null;
        for (int i = boardLine; i <= last; i++)
        {
            int lineNo = i + 1;
            var line = lines[i];
            if (line.Trim().Length == 0) throw new MapException(file, lineNo, 1, "empty board row; expected symbols (" + Symbols + ")");
            var row = new List<(MapCell, int)>();
            for (int c = 0; c < line.Length; c++)
            {
                char ch = line[c];
                // White space only separates symbols, so '+ + T' and '++T' read as the same row;
                // its width is counted in cells, not characters.
                if (char.IsWhiteSpace(ch)) continue;
                int column = c + 1;
                var cell = Cell(ch) ?? throw new MapException(file, lineNo, column, $"unknown symbol '{ch}'; expected one of {Symbols}");
                if (cell.Kind == CellKind.Source)
                {
                    if (source is { } s) throw new MapException(file, lineNo, column, $"a second water source; the first is at line {s.Line}, column {s.Column}");
                    // Keeps the position in the text, not the cell, for the error about a second
                    // source and the one about the facing cell.
                    source = (lineNo, column);
                }
                if (cell.Kind == CellKind.Target)
                {
                    if (target is { } t) throw new MapException(file, lineNo, column, $"a second target; the first is at line {t.Line}, column {t.Column}");
                    target = (lineNo, column);
                }
                row.Add((cell, column));
            }
            // Equal widths let the rows be copied into a rectangular array below. A row that gets
            // here has at least one cell, since blank lines were refused above.
            if (rows.Count > 0 && row.Count != rows[0].Count)
                throw new MapException(file, lineNo, line.Length + 1, $"expected {rows[0].Count} cells in this row like the first, found {row.Count}");
            rows.Add(row);
        }
        if (source == null) throw new MapException(file, boardLine, 1, "the board has no water source; expected one of > < ^ v");
        if (target == null) throw new MapException(file, boardLine, 1, "the board has no target; expected a T");

        var cells = new MapCell[rows.Count, rows[0].Count];
        for (int r = 0; r < rows.Count; r++)
            for (int c = 0; c < rows[r].Count; c++)
                cells[r, c] = rows[r][c].Cell;

        // The source's rays run out of its opening: the first cell it faces must hold a place.
        var (sr, sc) = FindCell(cells, CellKind.Source);
        var facing = cells[sr, sc].Facing;
        var (dr, dc) = facing.Step();
        // A '>' at row 1, column 0 steps by (0, 1), so cell (1, 1) is checked. The bounds come
        // first in the condition to keep a source at the edge from indexing outside the array.
        int fr = sr + dr, fc = sc + dc;
        bool placeAhead = fr >= 0 && fc >= 0 && fr < cells.GetLength(0) && fc < cells.GetLength(1)
            && cells[fr, fc].Kind is CellKind.Place or CellKind.Piece;
        if (!placeAhead)
            throw new MapException(file, source.Value.Line, source.Value.Column, $"the water source faces {facing.ToString().ToLowerInvariant()}; expected a place (+) next to it on that side");
        return cells;
    }

    /// <summary>
    /// Scans row by row and returns the first match. ReadBoard has already made sure there is
    /// exactly one source, so the throw marks a broken precondition, not a bad map.
    /// </summary>
    static (int, int) FindCell(MapCell[,] cells, CellKind kind)
    {
        for (int r = 0; r < cells.GetLength(0); r++)
            for (int c = 0; c < cells.GetLength(1); c++)
                if (cells[r, c].Kind == kind) return (r, c);
        throw new InvalidOperationException($"no {kind} cell");
    }

    /// <summary>
    /// Null means an unknown symbol, which ReadBoard reports with its position. Piece symbols go
    /// through the table: 'J' is an elbow after one quarter turn, so its openings Up and Right
    /// become Left and Up.
    /// </summary>
    static MapCell? Cell(char ch) => ch switch
    {
        '.' => new MapCell(CellKind.Empty),
        '+' => new MapCell(CellKind.Place),
        '#' => new MapCell(CellKind.Obstacle),
        '>' => new MapCell(CellKind.Source, Side.Right),
        '<' => new MapCell(CellKind.Source, Side.Left),
        '^' => new MapCell(CellKind.Source, Side.Up),
        'v' => new MapCell(CellKind.Source, Side.Down),
        'T' => new MapCell(CellKind.Target),
        _ => PieceKinds.OfSymbol(ch) is var (kind, turns) ? Piece(kind.At(turns)) : null,
    };

    /// <summary>
    /// Relies on each kind in the table having two openings. Facing keeps its default, as it has
    /// meaning only for a source.
    /// </summary>
    static MapCell Piece(Side[] openings) => new(CellKind.Piece, Openings: new Openings(openings[0], openings[1]));

    /// <summary>The map symbol of a piece standing on the board.</summary>
    public static char SymbolOf(Openings openings) => PieceKinds.SymbolOf(openings);
}
