/*
 * Plays the towers scene headlessly from the game's own content, stepping the host to a set moment
 * and then reading what the world holds. One test runs both spawners to 25 seconds and checks
 * their peak counts, the bars and a clean log; the other restarts the scene with a key tap and
 * checks that its state is fresh.
 */
using Pipewright.Engine;
using Pipewright.Game.TowerPrototype;

namespace Pipewright.Game.Tests.TowerPrototype;

public class TowersSceneTests
{
    [Fact]
    public void The_towers_scene_loads_by_name_outside_the_build_order_and_plays_both_waves_cleanly()
    {
        var host = GameContent.Open(GameContent.Repository);
        using var log = host.World.Log.Capture();
        Assert.Equal(-1, host.World.Scenes.IndexOf("towers"));
        Assert.True(host.World.LoadSceneNow("towers"));
        int tanks = 0, creatures = 0;
        host.Step();
        var bars = host.World.FindAll<HpBar>().Count;
        Assert.Equal(5, bars); // the tank, two towers, two castles
        // The highest count seen in any frame is kept, so the checks below do not depend on what
        // the counters read when the loop ends.
        while (host.World.Time.Now < 25)
        {
            host.Step();
            tanks = Math.Max(tanks, host.World.FindAll<WaveSpawnTanks>()[0].enemyCount);
            creatures = Math.Max(creatures, host.World.FindAll<WaveSpawn>()[0].enemyCount);
        }
        Assert.Equal(3, tanks);
        Assert.Equal(6, creatures);
        // Every unit out has its bar, and the bars of units gone have gone with them.
        Assert.Equal(host.World.FindAll<HpBar>().Count, host.World.FindFirst<UnitBars>()!.Object.Children.Count);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void R_starts_the_skirmish_afresh()
    {
        var host = GameContent.Open(GameContent.Repository);
        Assert.True(host.World.LoadSceneNow("towers"));
        host.StepSeconds(4f);
        Assert.True(host.World.FindAll<WaveSpawn>()[0].enemyCount > 0);
        // Kept so that the reference comparison below can tell a rebuilt tank from the same one
        // left in place.
        var before = host.World.FindFirst<EngineTank>();
        host.Input.KeyTap(Engine.Key.R);
        host.Step(2);
        Assert.Equal("towers", host.World.Scene.Name);
        Assert.NotSame(before, host.World.FindFirst<EngineTank>());
        Assert.Equal(0, host.World.FindAll<WaveSpawn>()[0].enemyCount);
    }
}
