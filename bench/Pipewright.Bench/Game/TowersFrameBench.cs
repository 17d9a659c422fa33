using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Pipewright.Engine;
using Pipewright.Game.TowerPrototype;

namespace Pipewright.Bench.Game;

/// <summary>
/// The tower skirmish at its busiest: the repository's <c>towers</c> scene played headless from its
/// start to 17 s of game time (both waves out, enemy tanks closing on the player's tank, which fires
/// forward every third of a second), then <see cref="Frames"/> frames measured there. Each iteration starts
/// again from a fresh load, so every measurement sees the same moment of the same battle.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 15, warmupCount: 3)]
public class TowersFrameBench
{
    /// <summary>Frames measured per iteration; divide the figures by it for one frame.</summary>
    public const int Frames = 60;

    const int BusyFrame = 1020;

    HeadlessHost _host = null!;

    [IterationSetup]
    public void Load()
    {
        ComponentTypes.Register(typeof(Tower).Assembly);
        Pipewright.Game.Scenery.SceneryShaders.Register();
        _host = new HeadlessHost(new WorldOptions { ContentDirectory = Repository.Content() });
        ContentLibrary.Open(_host.World);
        if (!_host.World.LoadSceneNow("towers")) throw new InvalidOperationException("the towers scene does not load");
        var centre = new Vector2(270, 700);
        for (long f = 30; f < BusyFrame + Frames; f += 20)
        {
            _host.Input.PressAt(f, centre);
            _host.Input.ReleaseAt(f + 1, centre);
        }
        _host.Step(BusyFrame);
        var w = _host.World;
        if (w.FindAll<Enemy>().Count < 4 || w.FindAll<TankEnemy>().Count < 2 || w.FindAll<HomingShell>().Count + w.FindAll<BulletTank>().Count == 0)
            throw new InvalidOperationException("the skirmish is not at its busiest");
    }

    [Benchmark]
    public void BusiestFrames() => _host.Step(Frames);
}
