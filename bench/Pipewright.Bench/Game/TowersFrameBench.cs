using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Pipewright.Engine;
using Pipewright.Game.TowerPrototype;

namespace Pipewright.Bench.Game;

/// <summary>
/// The tower skirmish at its busiest: the repository's <c>towers</c> scene played headless from its
/// start to 17 s of game time (the first wave out, four creatures and an enemy tank closing on the player's tank, which fires
/// forward every third of a second), then <see cref="Frames"/> frames measured there. Each iteration starts
/// again from a fresh load, so every measurement sees the same moment of the same battle. At
/// <see cref="Waves"/> 16 every wave holds sixteen times its units, released sixteen times as often, so
/// the cost of a frame can be read against the number of units on the field.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 15, warmupCount: 3)]
public class TowersFrameBench
{
    /// <summary>Frames measured per iteration; divide the figures by it for one frame.</summary>
    public const int Frames = 60;

    const int BusyFrame = 1020;

    HeadlessHost _host = null!;

    /// <summary>How many times its units each wave holds: 1 is the scene as it ships.</summary>
    [Params(1, 16)]
    public int Waves { get; set; } = 1;

    [IterationSetup]
    public void Load()
    {
        ComponentTypes.Register(typeof(Tower).Assembly);
        Pipewright.Game.Scenery.SceneryShaders.Register();
        _host = new HeadlessHost(new WorldOptions { ContentDirectory = Repository.Content() });
        ContentLibrary.Open(_host.World);
        if (!_host.World.LoadSceneNow("towers")) throw new InvalidOperationException("the towers scene does not load");
        if (Waves != 1) Crowd(_host.World, Waves);
        var centre = new Vector2(270, 700);
        for (long f = 30; f < BusyFrame + Frames; f += 20)
        {
            _host.Input.PressAt(f, centre);
            _host.Input.ReleaseAt(f + 1, centre);
        }
        _host.Step(BusyFrame);
        var w = _host.World;
        if (w.FindAll<Enemy>().Count < 4 * Waves || w.FindAll<TankEnemy>().Count < Waves || w.FindAll<HomingShell>().Count + w.FindAll<BulletTank>().Count == 0)
            throw new InvalidOperationException("the skirmish is not at its busiest");
    }

    /// <summary>Every wave <paramref name="times"/> as large and released as many times as fast, set before the first frame reads them.</summary>
    internal static void Crowd(World world, int times)
    {
        var goal = world.FindFirst<SkirmishGoal>() ?? throw new InvalidOperationException("the towers scene has no goal");
        goal.creatureWaves = Array.ConvertAll(goal.creatureWaves, n => n * times);
        goal.tankWaves = Array.ConvertAll(goal.tankWaves, n => n * times);
        foreach (var spawner in new WaveSpawner?[] { goal.creatures, goal.tanks })
            if (spawner != null) spawner.EnemyInterval /= times;
    }

    [Benchmark]
    public void BusiestFrames() => _host.Step(Frames);
}
