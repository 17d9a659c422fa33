using Pipewright.Engine;
using Pipewright.Game.Rules;

namespace Pipewright.Game.Editor;

/// <summary>
/// What the level editor holds while the player goes off to play the board and comes back: the board
/// with its undo history, the brush and cursor, the kept level it came from, the last Check and
/// whether the board still has to pass one (a level from a code). A world service, so it outlives
/// the editor's scene.
/// </summary>
public sealed class EditorSession
{
    public EditorSession()
    {
        // A first board that already plays: the tap, three places and the drain in a row.
        var starter = MapParser.Parse("title: My level\nsupply: straight 4, elbow 4, straight 2\nboard:\n. . . . .\n> + + + T\n. . . . .\n", "editor");
        Board = FreshFrom(starter);
    }

    static EditorBoard FreshFrom(BoardMap map)
    {
        var board = new EditorBoard();
        board.Load(map);
        board.ForgetHistory();
        return board;
    }

    public EditorBoard Board { get; private set; } = new();

    public EditorBrush Brush { get; set; } = EditorBrush.Place;

    public (int Row, int Column) Cursor { get; set; } = (1, 2);

    /// <summary>The kept level the board was loaded from or last kept as, and the board's version then.</summary>
    public string? KeptName { get; set; }
    public int KeptVersion { get; set; } = -1;

    /// <summary>The board came from a code and has not yet passed Check: Play waits for one.</summary>
    public bool NeedsCheck { get; set; }

    public CheckResult? LastCheck { get; set; }
    public int CheckedVersion { get; set; } = -1;

    /// <summary>The status line as the editor last showed it.</summary>
    public string Status { get; set; } = "";

    /// <summary>Whether the board is still the kept level as it was kept.</summary>
    public bool IsKept => KeptName != null && KeptVersion == Board.Version;

    /// <summary>The world's editor session, made on first use.</summary>
    public static EditorSession Of(World world)
    {
        if (world.GetService<EditorSession>() is { } session) return session;
        session = new EditorSession();
        world.SetService(session);
        return session;
    }

    /// <summary>Opens a kept level in the editor (from "Your levels").</summary>
    public void Open(KeptLevel level)
    {
        Board.Load(level.Map);
        KeptName = level.Name;
        KeptVersion = Board.Version;
        NeedsCheck = false;
        LastCheck = null;
        Status = $"Editing {level.Name}.";
    }
}
