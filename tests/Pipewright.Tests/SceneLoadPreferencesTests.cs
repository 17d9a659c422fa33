using Pipewright.Engine;

namespace Pipewright.Tests;

public sealed class SceneLoadPreferencesTests
{
    static IEnumerable<string> SceneNames()
    {
        var world = GameBootstrap.CreateWorld(new BootstrapOptions());
        return world.Scenes.All.Select(s => s.Name).ToArray();
    }

    public static TheoryData<string> Scenes() => new(SceneNames());

    // Opening a scene once wrote the volume its settings panel showed: a fresh data folder got
    // {"SoundVolume": 80} before the player had touched anything.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Loading_a_scene_in_a_fresh_data_folder_writes_no_preference(string scene)
    {
        var data = Directory.CreateTempSubdirectory("pipewright-load-").FullName;
        try
        {
            var world = GameBootstrap.CreateWorld(new BootstrapOptions { DataDirectory = data });
            Assert.True(world.LoadSceneNow(scene));
            Assert.Equal(0, world.Preferences.Writes);
            Assert.Empty(world.Preferences.All);
            Assert.False(File.Exists(Path.Combine(data, Preferences.FileName)));
            world.Shutdown();
        }
        finally { Directory.Delete(data, true); }
    }
}
