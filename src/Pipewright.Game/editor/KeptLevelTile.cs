using Pipewright.Engine;
using Pipewright.Game.Level;
using Pipewright.Game.Map;
using Pipewright.Game.Stars;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Editor;

/// <summary>One tile of "Your levels": a kept level's name, title and best stars.</summary>
public sealed class KeptLevelTile : Component
{
    [SceneField] UiText? _name;
    [SceneField] UiText? _title;
    [SceneField] StarsView? _stars;

    public KeptLevel? Level { get; private set; }
    public int Stars { get; private set; }

    public void Set(KeptLevel level, int stars)
    {
        Level = level;
        Stars = stars;
        if (_name != null) _name.Text = level.Name.Replace('_', ' ');
        if (_title != null) _title.Text = level.Title;
        _stars?.Show(stars);
    }

    /// <summary>Plays the level; Next on its win comes back to the level map.</summary>
    public void Open()
    {
        if (Level == null) return;
        new PlayedMapLevel(Level.SceneName, Level.Map, LevelMapLink.SceneName).Load(World);
    }

    /// <summary>Opens the level in the editor, to change it and keep it again under its name.</summary>
    public void Edit()
    {
        if (Level == null) return;
        EditorSession.Of(World).Open(Level);
        World.LoadScene(LevelEditor.SceneName);
    }
}
