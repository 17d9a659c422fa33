using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Stars;

/// <summary>
/// Rates the level's first win (<see cref="StarRating"/>) from the pieces and turns
/// <see cref="BoardWatcher"/> counted, keeps the best stars of the level in the preferences
/// (<see cref="Progress.StarsKey"/>) and shows this win's stars in the win pop-up. A scene the
/// catalogue does not list, or lists without a best way, is not rated and its stars stay hidden.
/// Coins are not touched.
/// </summary>
public sealed class LevelStars : InjectedMono
{
    [In] PipesManager _pipesManager = null!;
    [SceneField] LevelCatalogue? _catalogue;
    [SceneField] BoardWatcher? _watcher;
    [SceneField] StarsView? _view;
    [SceneField] UiText? _rating;

    /// <summary>Stars of this run's win; 0 before it (or for a level that is not rated).</summary>
    public int Stars { get; private set; }

    public override void OnSyncStart() => _signalBus.Sub<FinishLevelHandler.FinishSignal>(OnFinish);

    void OnFinish(FinishLevelHandler.FinishSignal signal)
    {
        if (!signal.IsWin || Stars > 0 || _solverRating != null) return;
        var level = _catalogue?.Find(World.Scene.Name);
        if (level == null && _watcher != null && GeneratedLevels.Of(World).BestOf(World) is { } generated)
        {
            // A generated level has no recorded way: its best is worked out for this run's supply.
            Stars = StarRating.Rate(_watcher.Picks, _watcher.Turns, generated.Pieces, generated.Turns);
            World.Log.Info($"{World.Scene.Name}: {Stars} stars ({_watcher.Picks} pieces, {_watcher.Turns} turns; the best needs {generated.Pieces} and {generated.Turns}).");
            Keep(World.Scene.Name);
            return;
        }
        if (level == null && _watcher != null && PlayedMapLevel.Running(World) is { } played)
        {
            RateAgainstSolver(played, _watcher);
            return;
        }
        else if (level != null && (level.Best == null || Array.IndexOf(level.Best, null) >= 0))
        {
            // A hand-edited catalogue; rating against nothing would be a wrong number of stars.
            World.Log.Warning($"{this}: the catalogue's entry for {level.Scene} has no best way (\"Best\" holds null); this win is not rated.");
            level = null;
        }
        // No recorded best way yet: a rating against zero moves would give a perfect win too few stars.
        else if (level is { Best.Length: 0 }) level = null;
        if (level == null || _watcher == null)
        {
            _view?.Object.SetActive(false);
            return;
        }
        var supply = _pipesManager.StartingPipes;
        var facings = new int?[supply.Count];
        var types = new Enums.PipeType?[supply.Count];
        for (int i = 0; i < supply.Count; i++)
        {
            if (supply[i] is not { IsDestroyed: false } piece || piece.GetComponent<PipeController>() is not { } controller) continue;
            facings[i] = PieceFacing.Of(piece.Node);
            types[i] = controller.PipeType;
        }
        int bestTurns = StarRating.BestTurnsFrom(level, facings, types);
        Stars = StarRating.Rate(_watcher.Picks, _watcher.Turns, level.BestPieces, bestTurns);
        ShowRating(_watcher.Picks, _watcher.Turns, level.BestPieces, bestTurns);
        World.Log.Info($"{level.Scene}: {Stars} stars ({_watcher.Picks} pieces, {_watcher.Turns} turns; the best needs {level.BestPieces} and {bestTurns}).");
        Keep(level.Scene);
    }

    /// <summary>The rating line: what the stars were counted from, undone moves included, against the best way.</summary>
    public static string RatingLine(int pieces, int turns, int bestPieces, int bestTurns) =>
        $"{pieces} {(pieces == 1 ? "piece" : "pieces")}, {turns} {(turns == 1 ? "turn" : "turns")} (undone too), best {bestPieces} and {bestTurns}";

    void ShowRating(int pieces, int turns, int bestPieces, int bestTurns)
    {
        if (_rating != null) _rating.Text = RatingLine(pieces, turns, bestPieces, bestTurns);
    }

    void Keep(string scene)
    {
        if (Stars > Progress.Stars(World, scene)) World.Preferences.SetInt(Progress.StarsKey(scene), Stars);
        _view?.Object.SetActive(true);
        _view?.Show(Stars);
    }

    // A level made by the player has no recorded way: the solver finds the best one for the pieces as
    // this run turned them (the supply pieces stand as they spawned), bounded as the editor's Check is,
    // on a worker: the pop-up comes seconds after the win, and the frame never waits for the search.
    void RateAgainstSolver(PlayedMapLevel played, BoardWatcher watcher)
    {
        Rules.LevelPieces pieces;
        try { pieces = Rules.LevelPiecesReader.ReadPieces(World, played.Map); }
        catch (InvalidOperationException) { _view?.Object.SetActive(false); return; }
        int picks = watcher.Picks, turns = watcher.Turns;
        _solverRating = (played, picks, turns, Task.Run(() =>
        {
            try { return Rules.Solver.Solve(played.Map, pieces, Editor.EditorCheck.Limits); }
            catch (Rules.SolverGaveUpException) { return null; }
        }));
    }

    (PlayedMapLevel Played, int Picks, int Turns, Task<IReadOnlyList<Rules.Move>?> Best)? _solverRating;

    /// <summary>Whether a win on a level the player made is still being rated.</summary>
    public bool IsRating => _solverRating != null;

    /// <summary>Blocks until a running rating has its answer (taken at the next frame); false when it is still running after <paramref name="timeout"/>.</summary>
    public bool WaitForRating(TimeSpan timeout) => _solverRating is not { } rating || rating.Best.Wait(timeout);

    protected override void OnFrame()
    {
        if (_solverRating is not { } rating || !rating.Best.IsCompleted) return;
        _solverRating = null;
        var best = rating.Best.IsCompletedSuccessfully ? rating.Best.Result : null;
        if (best == null)
        {
            // Won, yet no best way within the bound: no rating to hold the win against, so no stars.
            _view?.Object.SetActive(false);
            return;
        }
        var played = rating.Played;
        int bestTurns = best.Sum(m => m.Turns);
        Stars = StarRating.Rate(rating.Picks, rating.Turns, best.Count, bestTurns);
        ShowRating(rating.Picks, rating.Turns, best.Count, bestTurns);
        World.Log.Info($"{played.SceneName}: {Stars} stars ({rating.Picks} pieces, {rating.Turns} turns; the best needs {best.Count} and {bestTurns}).");
        // Only a kept level lists its stars; a board tried from the editor shows them and keeps none.
        if (played.SceneName.StartsWith(Editor.KeptLevels.ScenePrefix, StringComparison.Ordinal)) Keep(played.SceneName);
        else
        {
            _view?.Object.SetActive(true);
            _view?.Show(Stars);
        }
    }
}
