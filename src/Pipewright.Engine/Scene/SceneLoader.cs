namespace Pipewright.Engine;

/// <summary>
/// Loads a scene by name at the end of the frame. Scene data binds a button's or an action list's call
/// to <see cref="Load()"/> (the scene named in <see cref="SceneName"/>) or <see cref="Reload"/> (the scene
/// that is running). A name with no scene is a warning and nothing loads.
/// </summary>
public sealed class SceneLoader : Component
{
    public string SceneName = "";

    public void Load() => Load(SceneName);

    public void Load(string name)
    {
        if (World.Scenes.Find(name) == null)
        {
            World.Log.Warning($"{this}: no scene named '{name}' to load.");
            return;
        }
        World.LoadScene(name);
    }

    /// <summary>Loads the running scene again, afresh.</summary>
    public void Reload() => Load(World.Scene.Name);
}
