using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Frame;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Level;

/// <summary>
/// Rates the level's first win (<see cref="StarRating"/>) from the pieces and turns
/// <see cref="BoardWatcher"/> counted, keeps the best stars of the level in the preferences
/// (<see cref="Progress.StarsKey"/>) and shows this win's stars in the win pop-up. A scene the
/// catalogue does not list is not rated and its stars stay hidden. Coins are not touched.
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
            Keep(StarRating.Rate(_watcher.Picks, _watcher.Turns, generated.Pieces, generated.Turns), World.Scene.Name);
            return;
        }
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
        World.Log.Info($"{level.Scene}: {StarRating.Rate(_watcher.Picks, _watcher.Turns, level.BestPieces, bestTurns)} stars ({_watcher.Picks} pieces, {_watcher.Turns} turns; the best needs {level.BestPieces} and {bestTurns}).");
        Keep(StarRating.Rate(_watcher.Picks, _watcher.Turns, level.BestPieces, bestTurns), level.Scene);
    }

    void Keep(int stars, string scene)
    {
        Stars = stars;
        if (Stars > Progress.Stars(World, scene)) World.Preferences.SetInt(Progress.StarsKey(scene), Stars);
        _view?.Object.SetActive(true);
        _view?.Show(Stars);
    }
}
