using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pipewright.Engine;

namespace Pipewright.Bench.Engine;

/// <summary>
/// One frame of a scene of 1,000 objects, each with one component whose frame step does nothing; then the
/// same scene driven by a headless host's scripted input (a key held, the pointer resting on a button) with
/// a canvas of buttons and labels, so the user-interface routing runs every frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    sealed class Idle : Component
    {
        protected internal override void OnFrame() { }
    }

    World _world = null!;
    HeadlessHost _host = null!;

    static void Thousand(Scene s)
    {
        for (int i = 0; i < 1000; i++) s.CreateObject($"o{i}").AddComponent<Idle>();
    }

    [GlobalSetup]
    public void Setup()
    {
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

    [Benchmark]
    public void Frame_of_1000_idle_components() => _world.Step(1f / 60f);

    [Benchmark]
    public void Frame_of_1000_idle_components_with_input_and_a_canvas() => _host.Step();
}
