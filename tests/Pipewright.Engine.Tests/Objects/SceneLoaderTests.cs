/*
 * Drives a SceneLoader through a reload by a bound action, a load of an unknown name and a load of
 * its own SceneName, with a host step after each request before the running scene is checked.
 */
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Objects;

public class SceneLoaderTests
{
    [Fact]
    public void A_button_reloads_the_running_scene_afresh_and_loads_one_by_name()
    {
        int builds = 0;
        var host = new HeadlessHost();
        host.World.Scenes.AddToBuild(new CodeScene("first", s =>
        {
            builds++;
            var o = s.CreateObject("Restart");
            o.AddComponent<SceneLoader>().SceneName = "other";
        }));
        host.World.Scenes.AddToBuild(new CodeScene("other", s => s.CreateObject("Other")));
        Assert.True(host.World.LoadSceneNow("first"));
        var log = host.World.Log.Capture();

        var loader = host.World.Find("Restart")!.GetComponent<SceneLoader>()!;
        var actions = new ActionList();
        // The binding names component and method as strings, so Invoke has to find Reload on the
        // target object.
        actions.Bindings.Add(new ActionBinding { Target = loader.Object, Component = nameof(SceneLoader), Method = nameof(SceneLoader.Reload) });
        actions.Invoke(host.World.Log);
        host.Step();
        // One build came from LoadSceneNow, the second from the reload.
        Assert.Equal(2, builds);
        Assert.Equal("first", host.World.Scene.Name);

        // Looked up again because the reload built a new Restart object; the earlier loader
        // belongs to the replaced scene.
        host.World.Find("Restart")!.GetComponent<SceneLoader>()!.Load("nowhere");
        host.Step();
        Assert.Equal("first", host.World.Scene.Name);
        Assert.True(log.Contains(LogLevel.Warning, "no scene named 'nowhere'"));

        // Without an argument, Load uses SceneName, here "other".
        host.World.Find("Restart")!.GetComponent<SceneLoader>()!.Load();
        host.Step();
        Assert.Equal("other", host.World.Scene.Name);
    }
}
