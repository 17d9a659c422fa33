using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pipewright.Engine;

namespace Pipewright.Bench.Engine;

/// <summary>
/// One frame of a scene of 1,000 objects, each with one component whose frame step does nothing; then the
/// same scene driven by a headless host's scripted input (a key held, the pointer resting on a button) with
/// a canvas of buttons and labels, so the user-interface routing runs every frame. The anchor is the floor
/// any frame loop stands on: one virtual call on each of 1,000 objects of four kinds in shuffled order.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    sealed class Idle : Component
    {
        protected internal override void OnFrame() { }
    }

    abstract class Step { public abstract void Run(); }
    sealed class StepA : Step { public int N; public override void Run() => N++; }
    sealed class StepB : Step { public int N; public override void Run() => N--; }
    sealed class StepC : Step { public int N; public override void Run() => N ^= 1; }
    sealed class StepD : Step { public int N; public override void Run() => N += 2; }

    Step[] _steps = null!;
    World _world = null!;
    HeadlessHost _host = null!;

    static void Thousand(Scene s)
    {
        for (int i = 0; i < 1000; i++) s.CreateObject($"o{i}").AddComponent<Idle>();
    }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        _steps = new Step[1000];
        for (int i = 0; i < _steps.Length; i++)
            _steps[i] = (i % 4) switch { 0 => new StepA(), 1 => new StepB(), 2 => new StepC(), _ => new StepD() };
        random.Shuffle(_steps);

        _world = new World();
        _world.Scenes.AddToBuild(new CodeScene("thousand", Thousand));
        _world.LoadSceneNow(0);
        for (int i = 0; i < 10; i++) _world.Step(1f / 60f); // warm: first frames done, frame order cached

        _host = new HeadlessHost();
        _host.World.Scenes.AddToBuild(new CodeScene("thousand with a canvas", s =>
        {
            Thousand(s);
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < 10; i++)
            {
                var button = s.CreateObject($"button{i}", canvas);
                var rect = button.AddComponent<UiRect>();
                rect.Position = new Vector2(0, -800 + i * 160);
                rect.Size = new Vector2(600, 120);
                button.AddComponent<UiButton>();
                var label = s.CreateObject("label", button);
                label.AddComponent<UiRect>();
                label.AddComponent<UiText>().Text = $"Button {i}";
            }
        }));
        _host.World.LoadSceneNow(0);
        _host.Input.KeyDown(Key.W);
        _host.Input.Move(new Vector2(270, 480)); // over a button: every frame has a hit
        _host.Step(10);
    }

    [Benchmark(Baseline = true)]
    public void Virtual_call_on_1000_objects_of_four_kinds()
    {
        var steps = _steps;
        for (int i = 0; i < steps.Length; i++) steps[i].Run();
    }

    [Benchmark]
    public void Frame_of_1000_idle_components() => _world.Step(1f / 60f);

    [Benchmark]
    public void Frame_of_1000_idle_components_with_input_and_a_canvas() => _host.Step();
}
