using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Tests.Samples;

/// <summary>Loads a sample scene from the repository's own content folder into a headless world.</summary>
static class SampleScenes
{
    public static HeadlessHost Load(string name, Action<World>? beforeLoad = null)
    {
        var host = GameContent.Open(GameContent.Repository);
        beforeLoad?.Invoke(host.World);
        Assert.True(host.World.LoadSceneNow(name), $"scene '{name}' did not load");
        host.Step(); // the first frame: start pass and first-frame steps
        return host;
    }

    public static SceneObject Object(this HeadlessHost host, string path) =>
        host.World.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}'");
}
