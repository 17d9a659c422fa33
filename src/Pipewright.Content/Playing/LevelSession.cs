using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Level;
using Pipewright.Game.Rules;
using Pipewright.Game.Hints;

namespace Pipewright.Content;

/// <summary>
/// A level of the real game running headless: a world over a content folder with the level scene
/// loaded, scripted taps at the screen points of what the player would touch, and a record of the
/// finish signals and errors. Solutions are proved here.
/// </summary>
public sealed class LevelSession : IDisposable
{
    /// <summary>Game time to let the board settle after a pick: the 1 s pick block, the flight, the scans.</summary>
    public const float PickSettle = 1.5f;

    /// <summary>Game time to let the board settle after a turn: the turn, the rescan, onward scans through standing pieces.</summary>
    public const float TurnSettle = 1.2f;

    readonly LogCapture _log;

    LevelSession(HeadlessHost host)
    {
        Host = host;
        _log = host.World.Log.Capture();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public LogCapture Log => _log;

    /// <summary>Finish signals of the level, in order.</summary>
    public List<FinishLevelHandler.FinishSignal> Finishes { get; } = new();

    public bool Won => Finishes.Any(f => f.IsWin) && !Lost;
    public bool Lost => Finishes.Any(f => !f.IsWin);
    public IEnumerable<LogLine> Errors => _log.Errors;

    public PipesManager Manager => World.FindFirst<PipesManager>() ?? throw new InvalidOperationException("the level has no PipesManager");
    public Camera Camera => World.FindFirst<Camera>() ?? throw new InvalidOperationException("the level has no camera");

    /// <summary>A world over <paramref name="contentDirectory"/> with the game's component kinds known.</summary>
    public static HeadlessHost CreateHost(string contentDirectory, int seed, string? dataDirectory = null)
    {
        ComponentTypes.Register(typeof(PipesManager).Assembly);
        Game.Scenery.SceneryShaders.Register();
        var host = new HeadlessHost(new WorldOptions { Seed = seed, ContentDirectory = contentDirectory, DataDirectory = dataDirectory });
        ContentLibrary.Open(host.World, contentDirectory);
        SolverHints.Install(host.World);
        return host;
    }

    /// <summary>Loads scene <paramref name="sceneName"/> and runs until the supply is out and the first place named.</summary>
    public static LevelSession Open(string contentDirectory, string sceneName, int seed, string? dataDirectory = null)
    {
        var session = new LevelSession(CreateHost(contentDirectory, seed, dataDirectory));
        if (!session.World.LoadSceneNow(sceneName))
        {
            var why = string.Join("; ", session.Errors.Select(e => e.Text));
            session.Dispose();
            throw new InvalidOperationException($"scene '{sceneName}' did not load: {why}");
        }
        session.Attach();
        return session;
    }

    /// <summary>Follows the level already loaded in <paramref name="host"/> (after a Next press, say).</summary>
    public static LevelSession Follow(HeadlessHost host)
    {
        var session = new LevelSession(host);
        session.Attach();
        return session;
    }

    void Attach()
    {
        Host.Step(); // the start pass: the signal bus exists from here
        Manager.SignalBus.Sub<FinishLevelHandler.FinishSignal>(Finishes.Add);
        Host.StepUntil(() => Manager.StartingPipes.Count == 3 && World.FindFirst<InstalationPlaceSystem>()?.CurrentPlaceController != null, 120);
    }

    /// <summary>How the real pieces turn: the spawned supply pieces and the standing ones, read from their connectors.</summary>
    public LevelPieces ReadPieces(BoardMap map) => ReadPieces(World, map);

    /// <summary>How the real pieces of the level running in <paramref name="world"/> turn, as they stand now.</summary>
    public static LevelPieces ReadPieces(World world, BoardMap map) => LevelPiecesReader.ReadPieces(world, map);

    /// <summary>A tap (down, then up a frame later) at the screen point of a world position.</summary>
    public void TapAt(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        Host.Input.Tap(new Vector2(p.X, p.Y));
    }

    /// <summary>Plays one move as a player would: tap the supply piece, then tap a place once per turn, letting the board settle.</summary>
    public void Play(Move move)
    {
        if (Manager.StartingPipes[move.Slot] is not { } supply) throw new InvalidOperationException($"no supply piece {move.Slot + 1}");
        TapAt(supply.Node.Position);
        Host.StepSeconds(PickSettle);
        for (int t = 0; t < move.Turns; t++) Turn();
    }

    /// <summary>Taps a place once, turning the current piece a quarter, and lets the board settle.</summary>
    public void Turn()
    {
        TapAt(TurnTapPoint());
        Host.StepSeconds(TurnSettle);
    }

    // Any place turns the current piece; the current place is free, so nothing stands in front of it.
    Vector3 TurnTapPoint()
    {
        var place = World.FindFirst<InstalationPlaceSystem>()?.CurrentPlaceController
            ?? throw new InvalidOperationException("no current place to tap");
        return place.Node.Position + BoardAxes.Left * 0.5f;
    }

    /// <summary>Plays every move and waits for the finish signal (it follows a win by 0.5 s).</summary>
    public void Play(IEnumerable<Move> moves)
    {
        foreach (var move in moves)
        {
            if (Finishes.Count > 0) break;
            Play(move);
        }
        Host.StepUntil(() => Finishes.Count > 0, 90);
    }

    public void Dispose() => _log.Dispose();
}
