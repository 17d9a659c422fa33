/*
 * Loads each sample scene by name, runs it for a few frames and requires a silent log and a
 * one-line hint.
 */
using Pipewright.Engine;

namespace Pipewright.Game.Tests.Samples;

public sealed class SampleSceneDocumentTests
{
    [Theory]
    [InlineData("sample_signals")]
    [InlineData("sample_pool")]
    [InlineData("sample_money")]
    [InlineData("sample_wiring")]
    public void Each_sample_loads_by_name_cleanly_and_shows_one_hint(string scene)
    {
        // Assigned in the callback that runs before loading, so messages logged during the load
        // count too.
        LogCapture? log = null;
        var host = SampleScenes.Load(scene, world => log = world.Log.Capture());
        host.Step(3);

        Assert.Empty(log!.Errors);
        Assert.Empty(log.Warnings);
        var hint = host.Object("Canvas/Hint").GetComponent<UiText>()!;
        Assert.False(string.IsNullOrWhiteSpace(hint.Text));
        Assert.DoesNotContain('\n', hint.Text);
    }
}
