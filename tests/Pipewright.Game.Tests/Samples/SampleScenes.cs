using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Tests.Samples;

/// <summary>Loads a sample scene from the repository's own content folder into a headless world.</summary>
static class SampleScenes
{
    public static string ContentFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "content", "build.json"))) dir = dir.Parent!;
        return Path.Combine(dir.FullName, "content");
    }

    public static HeadlessHost Load(string name, Action<World>? beforeLoad = null)
    {
        ComponentTypes.Register(typeof(MonoDI).Assembly);
        var host = new HeadlessHost();
        ContentLibrary.Open(host.World, ContentFolder());
        beforeLoad?.Invoke(host.World);
        Assert.True(host.World.LoadSceneNow(name), $"scene '{name}' did not load");
        host.Step(); // the first frame: start pass and first-frame steps
        return host;
    }

    public static SceneObject Object(this HeadlessHost host, string path) =>
        host.World.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}'");
}
