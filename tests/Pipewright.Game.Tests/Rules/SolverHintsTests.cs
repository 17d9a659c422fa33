using System.Reflection;
using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Level;
using Pipewright.Game.Rules;
using Pipewright.Game.Hints;

namespace Pipewright.Game.Tests.Rules;

public sealed class SolverHintsTests
{
    // A supply place whose template was missing holds no piece; measuring the level once ran into it
    // and took the null reference for a broken map.
    [Fact]
    public void A_supply_place_without_a_piece_is_one_warning_naming_it_and_the_hint_stays_unknown()
    {
        var host = new HeadlessHost(new WorldOptions { ContentDirectory = GameContent.Repository });
        var world = host.World;
        using var log = world.Log.Capture();
        Assert.True(world.LoadSceneNow(new CodeScene("level_01", s =>
        {
            var manager = s.CreateObject("Manager").AddComponent<PipesManager>();
            typeof(PipesManager).GetField("_startingPipes", BindingFlags.Instance | BindingFlags.NonPublic)!
                .SetValue(manager, new List<SceneObject?> { null });
        })));

        var hints = new SolverHints();
        hints.Begin(world);

        var warning = Assert.Single(log.Lines, l => l.Text.StartsWith("hints:", StringComparison.Ordinal)).Text;
        Assert.Contains("supply place 1 holds no piece", warning);
        Assert.Equal(HintAction.Unknown, hints.Advise(world, []).Action);
    }
}
