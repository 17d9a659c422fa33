/*
 * Set fills in a tile copied from the map's template and keeps the build index and lock state,
 * which Open later reads to ask the map for that level.
 */
using Pipewright.Engine;
using Pipewright.Game.Stars;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Map;

/// <summary>One tile of the <see cref="LevelMap"/>: the level's number, title and stars, or a lock.</summary>
public sealed class LevelTile : Component
{
    [SceneField] UiText? _number;
    [SceneField] UiText? _title;
    [SceneField] StarsView? _stars;
    [SceneField] SceneObject? _lock;
    [SceneField] UiButton? _button;
    public Color LockedColor = new(0.35f, 0.38f, 0.45f);

    /// <summary>
    /// Stays 0 until Set runs, and LevelMap.Play refuses 0.
    /// </summary>
    public int BuildIndex { get; private set; }
    public bool IsLocked { get; private set; }
    public int Stars { get; private set; }

    public void Set(int buildIndex, string title, int stars, bool locked)
    {
        BuildIndex = buildIndex;
        IsLocked = locked;
        Stars = stars;
        if (_number != null) _number.Text = buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A locked level keeps its title hidden; only its number shows.
        if (_title != null) _title.Text = locked ? "" : title;
        _stars?.Object.SetActive(!locked);
        _stars?.Show(stars);
        _lock?.SetActive(locked);
        if (_button != null)
        {
            _button.Interactable = !locked;
            // An open tile keeps the colour its button came with.
            if (locked) _button.Color = LockedColor;
        }
    }

    /// <summary>The tile's button: plays the level through the map.</summary>
    public void Open()
    {
        if (IsLocked) return;
        // Play checks the index against the level reached again, and its refusal is ignored here.
        World.FindFirst<LevelMap>()?.Play(BuildIndex);
    }
}
