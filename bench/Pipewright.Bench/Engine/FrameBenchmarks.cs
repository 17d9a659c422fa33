using BenchmarkDotNet.Attributes;
using Pipewright.Engine;

namespace Pipewright.Bench.Engine;

/// <summary>One frame of a scene of 1,000 objects, each with one component whose frame step does nothing.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    sealed class Idle : Component
    {
        protected internal override void OnFrame() { }
    }

    World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Scenes.AddToBuild(new CodeScene("thousand", s =>
        {
            for (int i = 0; i < 1000; i++) s.CreateObject($"o{i}").AddComponent<Idle>();
        }));
        _world.LoadSceneNow(0);
        for (int i = 0; i < 10; i++) _world.Step(1f / 60f); // warm: first frames done, frame order cached
    }

    [Benchmark]
    public void Frame_of_1000_idle_components() => _world.Step(1f / 60f);
}
