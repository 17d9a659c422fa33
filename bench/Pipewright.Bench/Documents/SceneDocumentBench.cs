using System.Text;
using BenchmarkDotNet.Attributes;
using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;

namespace Pipewright.Bench.Documents;

/// <summary>A wired component with the usual mix of scene fields: numbers, a vector, a colour, references and actions.</summary>
public sealed class BenchPiece : InjectedMono
{
    [In] SceneProgression? _progression = null; // set by the container
    public bool IsWired => _progression != null && _signalBus != null;
    public int Index;
    public float Speed;
    public System.Numerics.Vector3 Offset;
    public Color Tint;
    public SceneObject? Next;
    public BenchPiece? Previous;
    public List<SceneObject> Links = new();
    public ActionList OnDone = new();
    public void Done() { }
}

/// <summary>
/// Loading and wiring a generated scene document of 3 × <see cref="Pieces"/> + 1 objects: plain objects
/// with a renderer, a collider and a component whose references point forwards and backwards, and as many
/// copies of a two-object template with overrides, every piece wired by the scene's container, which also
/// runs its start pass in the one frame each case steps. "Warm" is a level load with the library's
/// templates and assets already read; "cold" opens a fresh library first. Two sizes, 301 and 3,001
/// objects, show how the load grows. Two documents: "project" gives each template copy a component and a
/// child override and each plain object's renderer the shared material; "anchor" is the same scene with
/// plain box renderers and copies without overrides, the document the load's growth goal is set on.
/// </summary>
[MemoryDiagnoser]
public class SceneDocumentBench
{
    [Params(100, 1000)]
    public int Pieces { get; set; } = 100;

    [Params("project", "anchor")]
    public string Document { get; set; } = "project";

    string _dir = "";
    World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        ComponentTypes.Register(typeof(BenchPiece).Assembly);
        ComponentTypes.Register(typeof(MonoDI).Assembly);
        Pipewright.Game.Scenery.SceneryShaders.Register();
        _dir = Path.Combine(Path.GetTempPath(), "pipewright-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(_dir, "templates"));
        Directory.CreateDirectory(Path.Combine(_dir, "assets"));
        File.WriteAllText(Path.Combine(_dir, "build.json"), """{"build": ["big"]}""");
        File.WriteAllText(Path.Combine(_dir, "assets", "stone.asset.json"), """{"type": "Material", "color": "#808080", "floats": {"_Gloss": 0.3}}""");
        File.WriteAllText(Path.Combine(_dir, "templates", "pipe.template.json"), """
            {"name": "Pipe", "components": [
               {"type": "MeshRenderer", "Shape": "Cylinder", "SharedMaterial": {"asset": "stone"}},
               {"type": "BoxCollider", "Size": [1, 1, 1]},
               {"type": "BenchPiece", "Next": {"ref": "Mouth"}}],
             "children": [{"name": "Mouth", "position": [0, 0, 0.5], "components": [{"type": "SphereCollider", "IsTrigger": true}]}]}
            """);
        File.WriteAllText(Path.Combine(_dir, "scenes", "big.scene.json"), GenerateScene());
        _world = new World();
        ContentLibrary.Open(_world, _dir);
        if (!LoadWarm()) throw new InvalidOperationException("the generated scene does not load");
        int count = _world.Scene.AllObjects().Count();
        if (count != 3 * Pieces + 1) throw new InvalidOperationException($"expected {3 * Pieces + 1} objects, got {count}");
        if (!_world.FindAll<BenchPiece>().All(p => p.IsWired)) throw new InvalidOperationException("a piece was not wired");
    }

    string GenerateScene()
    {
        var s = new StringBuilder("{\"objects\": [\n");
        s.Append("""{"name": "System", "components": [{"type": "MonoDI"}, {"type": "SceneProgression"}, {"type": "AnalyticsHandler"}]},""" + "\n");
        bool anchor = Document == "anchor";
        for (int i = 0; i < Pieces; i++)
        {
            if (anchor)
            {
                s.Append($$"""
                    {"name": "Block {{i}}", "tag": "Block", "layer": 8, "position": [{{i % 10}}, 0, {{i / 10}}], "rotation": [0, {{i * 90 % 360}}, 0],
                     "components": [
                       {"type": "MeshRenderer", "Shape": "Box", "Size": [1, 0.2, 1]},
                       {"type": "BoxCollider", "Size": [1, 0.2, 1]},
                       {"type": "BenchPiece", "Index": {{i}}, "Speed": 1.5, "Offset": [0, 0.1, 0], "Tint": [1, 0.5, 0, 1],
                        "Next": {"ref": "Block {{(i + 1) % Pieces}}"}, "Previous": {"ref": "Pipe {{i}}", "component": "BenchPiece"},
                        "Links": [{"ref": "Pipe {{i}}/Mouth"}, {"ref": "Block {{(i + 7) % Pieces}}"}],
                        "OnDone": [{"target": "Block {{(i + 3) % Pieces}}", "component": "BenchPiece", "method": "Done"}]}]},
                    {"template": "pipe", "name": "Pipe {{i}}", "position": [{{i % 10}}, 1, {{i / 10}}]}
                    """);
                s.Append(i < Pieces - 1 ? ",\n" : "\n");
                continue;
            }
            s.Append($$"""
                {"name": "Block {{i}}", "tag": "Block", "layer": 8, "position": [{{i % 10}}, 0, {{i / 10}}], "rotation": [0, {{i * 90 % 360}}, 0],
                 "components": [
                   {"type": "MeshRenderer", "Shape": "Box", "SharedMaterial": {"asset": "stone"}, "Size": [1, 0.2, 1]},
                   {"type": "BoxCollider", "Size": [1, 0.2, 1]},
                   {"type": "BenchPiece", "Index": {{i}}, "Speed": 1.5, "Offset": [0, 0.1, 0], "Tint": [1, 0.5, 0, 1],
                    "Next": {"ref": "Block {{(i + 1) % Pieces}}"}, "Previous": {"ref": "Pipe {{i}}", "component": "BenchPiece"},
                    "Links": [{"ref": "Pipe {{i}}/Mouth"}, {"ref": "Block {{(i + 7) % Pieces}}"}],
                    "OnDone": [{"target": "Block {{(i + 3) % Pieces}}", "component": "BenchPiece", "method": "Done"}]}]},
                {"template": "pipe", "name": "Pipe {{i}}", "position": [{{i % 10}}, 1, {{i / 10}}],
                 "components": [{"type": "BenchPiece", "Index": {{i}}}],
                 "overrides": {"Mouth": {"active": {{(i % 2 == 0 ? "true" : "false")}}
                """);
            s.Append(i < Pieces - 1 ? "}}},\n" : "}}}\n");
        }
        return s.Append("]}\n").ToString();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public bool LoadWarm()
    {
        bool loaded = _world.LoadSceneNow(0);
        _world.Step(1f / 60f);
        return loaded;
    }

    [Benchmark]
    public bool OpenAndLoadCold()
    {
        var world = new World();
        ContentLibrary.Open(world, _dir);
        bool loaded = world.LoadSceneNow(0);
        world.Step(1f / 60f);
        return loaded;
    }
}
