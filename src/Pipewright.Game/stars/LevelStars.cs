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

    /// <summary>Stars of this run's win; 0 before it (or for a level that is not rated).</summary>
    public int Stars { get; private set; }

    public override void OnSyncStart() => _signalBus.Sub<FinishLevelHandler.FinishSignal>(OnFinish);

    void OnFinish(FinishLevelHandler.FinishSignal signal)
    {
        if (!signal.IsWin || Stars > 0) return;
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
        World.Log.Info($"{level.Scene}: {Stars} stars ({_watcher.Picks} pieces, {_watcher.Turns} turns; the best needs {level.BestPieces} and {bestTurns}).");
        Keep(level.Scene);
    }

    void Keep(string scene)
    {
        if (Stars > Progress.Stars(World, scene)) World.Preferences.SetInt(Progress.StarsKey(scene), Stars);
        _view?.Object.SetActive(true);
        _view?.Show(Stars);
    }

    // A level made by the player has no recorded way: the solver finds the best one for the pieces as
    // this run turned them (the supply pieces stand as they spawned), bounded as the editor's Check is.
    void RateAgainstSolver(PlayedMapLevel played, BoardWatcher watcher)
    {
        IReadOnlyList<Rules.Move>? best = null;
        try { best = Rules.Solver.Solve(played.Map, Rules.LevelPiecesReader.ReadPieces(World, played.Map), Editor.EditorCheck.Limits); }
        catch (Exception e) when (e is Rules.SolverGaveUpException or InvalidOperationException) { }
        if (best == null)
        {
            // Won, yet no best way within the bound: no rating to hold the win against, so no stars.
            _view?.Object.SetActive(false);
            return;
        }
        int bestTurns = best.Sum(m => m.Turns);
        Stars = StarRating.Rate(watcher.Picks, watcher.Turns, best.Count, bestTurns);
        World.Log.Info($"{played.SceneName}: {Stars} stars ({watcher.Picks} pieces, {watcher.Turns} turns; the best needs {best.Count} and {bestTurns}).");
        // Only a kept level lists its stars; a board tried from the editor shows them and keeps none.
        if (played.SceneName.StartsWith(Editor.KeptLevels.ScenePrefix, StringComparison.Ordinal)) Keep(played.SceneName);
        else
        {
            _view?.Object.SetActive(true);
            _view?.Show(Stars);
        }
    }
}
