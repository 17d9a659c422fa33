using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Level;
using Pipewright.Game.Map;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Editor;

/// <summary>
/// "Your levels" on the level map: a panel with a tile for each level the player keeps in the data
/// folder (<see cref="KeptLevels"/>), its title and best stars; a tap plays it, its Edit button opens
/// it in the editor. The panel opens over the map and closes again; "Make a level" opens the editor.
/// </summary>
public sealed class YourLevels : Component
{
    public const string EmptyText = "None yet: make one with \"Make a level\" and Keep it.";

    [SceneField] SceneObject? _panel;
    [SceneField] SceneObject? _tileTemplate;
    [SceneField] SceneObject? _grid;
    [SceneField] UiText? _status;
    [SceneField] int _columns = 4;
    [SceneField] Vector2 _pitch = new(250, 250);
    [SceneField] int _shown = 16;

    readonly List<KeptLevelTile> _tiles = new();
    IReadOnlyList<KeptLevel> _levels = [];

    public IReadOnlyList<KeptLevelTile> Tiles => _tiles;
    public bool IsOpen => _panel?.ActiveSelf == true;

    protected override void OnCreate()
    {
        _panel?.SetActive(false);
        var problems = new List<string>();
        _levels = KeptLevels.List(World.DataDirectory, problems);
        foreach (var problem in problems) World.Log.Warning($"Your levels: {problem}");
        if (_tileTemplate == null || _grid == null) return;
        int count = Math.Min(_levels.Count, _shown);
        for (int i = 0; i < count; i++)
        {
            var copy = World.Instantiate(_tileTemplate, parent: _grid);
            copy.Name = $"Yours {i + 1}";
            if (copy.GetComponent<UiRect>() is { } rect) rect.Position = TileGrid.Position(i, count, _columns, _pitch);
            if (copy.GetComponent<KeptLevelTile>() is not { } tile) continue;
            tile.Set(_levels[i], Progress.Stars(World, _levels[i].SceneName));
            _tiles.Add(tile);
        }
        if (_status != null)
            _status.Text = _levels.Count == 0 ? EmptyText
                : _levels.Count > count ? $"{count} of your {_levels.Count} levels shown" : $"{_levels.Count} of your levels";
    }

    public void Open() => _panel?.SetActive(true);

    public void Close() => _panel?.SetActive(false);

    /// <summary>"Make a level": the editor, with the board it last held.</summary>
    public void OpenEditor() => World.LoadScene(LevelEditor.SceneName);
}
