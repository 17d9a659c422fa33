/*
 * Gives engine tests a headless host with a single loaded scene, built by a callback the test
 * supplies. A Probe added in that callback writes each lifecycle call to its journal, and probes
 * handed the same list show their calls in one order.
 */
using Pipewright.Engine;

namespace Pipewright.Engine.Tests;

/// <summary>Builds a headless world with one code scene and steps it.</summary>
internal static class TestWorld
{
    public static HeadlessHost WithScene(Action<Scene> build)
    {
        var host = new HeadlessHost();
        // The load picks the scene by index, so it must be in the build list first.
        host.World.Scenes.AddToBuild(new CodeScene("test", build));
        Assert.True(host.World.LoadSceneNow(0));
        return host;
    }
}

/// <summary>Records its steps into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "probe";

    protected internal override void OnCreate() => Journal.Add($"{Label}.create");
    protected internal override void OnFirstFrame() => Journal.Add($"{Label}.first");
    protected internal override void OnFrame() => Journal.Add($"{Label}.frame");
    protected internal override void OnAfterFrame() => Journal.Add($"{Label}.after");
    protected internal override void OnDestroy() => Journal.Add($"{Label}.destroy");
}
