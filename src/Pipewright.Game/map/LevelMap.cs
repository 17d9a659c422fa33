using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Map;

/// <summary>
/// The level map: a tile for every level of the build (build indices 1 to N−1) with its number,
/// title and best stars, laid out in rows of <see cref="_columns"/>. Levels up to the one reached
/// (<see cref="SceneProgression.CurrentScene"/>) are open; later ones are locked. A tap on an open
/// tile loads that level; the map writes no stored key, so the level flow goes on as it stands.
/// Once every level has been won and is open the status line says the set is complete; otherwise it
/// counts the open levels. Escape (B on a gamepad) backs out to the level reached, as "Play" does.
/// </summary>
public sealed class LevelMap : InjectedMono
{
    public const string CompleteText = "Every level won: the set is complete!";

    [SceneField] LevelCatalogue? _catalogue;
    [SceneField] SceneObject? _tileTemplate;
    [SceneField] SceneObject? _grid;
    [SceneField] UiText? _status;
    [SceneField] int _columns = 3;
    [SceneField] Vector2 _pitch = new(340, 290);

    readonly List<LevelTile> _tiles = new();

    public IReadOnlyList<LevelTile> Tiles => _tiles;

    /// <summary>The last build index that is open.</summary>
    public int Reached => Math.Clamp(_sceneProgression.CurrentScene, 1, Math.Max(1, World.Scenes.Count - 1));

    /// <summary>
    /// Every level won: each has its stars, or the level flow stands past the last level. Both, as the
    /// first scene sets a level reached past the end back to the last level at every start.
    /// </summary>
    public bool IsComplete
    {
        get
        {
            if (_sceneProgression.CurrentScene >= World.Scenes.Count) return true;
            for (int i = 1; i < World.Scenes.Count; i++)
                if (Progress.Stars(World, World.Scenes[i].Name) == 0) return false;
            return World.Scenes.Count > 1;
        }
    }

    public override void OnSyncStart()
    {
        Sound.GameSounds.Install(World);
        if (_tileTemplate == null || _grid == null)
        {
            World.Log.Warning($"{this}: _tileTemplate or _grid is not set; the map shows no levels.");
            return;
        }
        int count = World.Scenes.Count - 1;
        for (int i = 0; i < count; i++)
        {
            int index = i + 1;
            var scene = World.Scenes[index].Name;
            var copy = World.Instantiate(_tileTemplate, parent: _grid);
            copy.Name = $"Level {index}";
            if (copy.GetComponent<UiRect>() is { } rect) rect.Position = TileGrid.Position(i, count, _columns, _pitch);
            var tile = copy.GetComponent<LevelTile>();
            if (tile == null) { World.Log.Warning($"{this}: the tile template has no LevelTile."); continue; }
            tile.Set(index, _catalogue?.Find(scene)?.Title ?? "", Progress.Stars(World, scene), locked: index > Reached);
            _tiles.Add(tile);
        }
        // The line counts what the tiles show: stars kept from an earlier run do not open later tiles.
        if (_status != null)
            _status.Text = IsComplete && Reached >= count ? CompleteText : $"{Reached} of {count} levels open";
    }

    /// <summary>Loads level <paramref name="buildIndex"/> when it is open; a locked or unknown one is refused.</summary>
    public bool Play(int buildIndex)
    {
        if (buildIndex < 1 || buildIndex >= World.Scenes.Count || buildIndex > Reached) return false;
        World.LoadScene(buildIndex);
        return true;
    }

    /// <summary>"Play": the level reached, as the first scene would open it.</summary>
    public void PlayReached() => _sceneProgression.LoadNextSceneFromFirstScene();

    // Escape (B on a gamepad) backs out of the map the way Play does: to the level the player is on.
    protected override void OnFrame()
    {
        if (World.Input.GetKeyDown(Key.Escape)) PlayReached();
    }
}
