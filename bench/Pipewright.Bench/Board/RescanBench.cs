/*
 * Setup writes a throwaway content folder holding a generated scene, loads it into a world and
 * steps that world until the pieces have settled. It then keeps the manager, the pieces and the
 * connection facing the water source in fields, and calls Rescan once to prove the chain is whole.
 * The measured runs repeat Rescan on that same world without stepping it, so each starts from the
 * same board.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Water;

namespace Pipewright.Bench.Board;

/// <summary>
/// A full rescan of a chain of straight pieces (200, and 800 to show the growth) standing on their
/// places in a row, from the water source to the far end: every scan mark reset, then the depth-first
/// network scan with its joint rays and water wiring. Built from the repository's board templates.
/// Goals: at most 1 ms for 200; 800 within 5× of 200.
/// </summary>
[MemoryDiagnoser]
public class RescanBench
{
    [Params(200, 800)]
    public int Pieces { get; set; } = 200;

    string _dir = "";
    World _world = null!;
    PipesManager _manager = null!;
    ConnectionController _first = null!;
    List<PipeController> _pieces = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Registration comes before the load because the scene and templates name their components
        // as text.
        ComponentTypes.Register(typeof(PipeController).Assembly);
        Pipewright.Game.Scenery.SceneryShaders.Register();
        // The random suffix gives each setup its own folder, so Cleanup can delete it whole
        // without touching another run's files.
        _dir = Path.Combine(Path.GetTempPath(), "pipewright-board-bench-" + Guid.NewGuid().ToString("N"));
        var repository = Repository.Content();
        // Only files directly inside the two folders are copied; subfolders are not.
        foreach (var sub in new[] { "templates", "assets" })
        {
            Directory.CreateDirectory(Path.Combine(_dir, sub));
            foreach (var file in Directory.GetFiles(Path.Combine(repository, sub)))
                File.Copy(file, Path.Combine(_dir, sub, Path.GetFileName(file)));
        }
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        // The build list holds this one scene, which makes it index 0 in the load below.
        File.WriteAllText(Path.Combine(_dir, "build.json"), """{"build": ["chain"]}""");
        File.WriteAllText(Path.Combine(_dir, "scenes", "chain.scene.json"), Chain());

        _world = new World(new WorldOptions { ContentDirectory = _dir });
        ContentLibrary.Open(_world, _dir);
        if (!_world.LoadSceneNow(0)) throw new InvalidOperationException("the chain scene does not load");
        for (int i = 0; i < 12; i++) _world.Step(1f / 60f); // start pass, place start-up, first place
        _manager = _world.FindFirst<PipesManager>()!;
        _pieces = _world.FindAll<PipeController>();
        var source = _world.FindFirst<StartConnectionController>()!;
        // The scan must begin at the piece the water enters, so the source's own ray picks it
        // rather than the order of the found pieces.
        _world.Physics.Raycast(source.Node.Position, source.Direction, out var hit, BoardAxes.JointRay);
        _first = hit.Object.GetComponent<ConnectionController>()!;
        Rescan();
        // A gap in the chain would end the scan early and give a flattering time, so a short count
        // stops the benchmark.
        if (_manager.ConnectedPipes.Count != Pieces) throw new InvalidOperationException($"the scan reached {_manager.ConnectedPipes.Count} of {Pieces} pieces");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public int Rescan()
    {
        using var _ = _world.Enter();
        // Marks left by the previous run would otherwise carry over into this one.
        foreach (var p in _pieces) p.NodeStatus = Enums.NodeStatus.IsNotScanned;
        // A fresh list restarts the count at zero, and its capacity avoids regrowth during the
        // scan.
        _manager.ConnectedPipes = new List<PipeController>(Pieces);
        _first.ScanAllConnections();
        return _manager.ConnectedPipes.Count;
    }

    /// <summary>
    /// Piece c lies at z = -c, one unit to the side of its place: piece 3 is at (-1, 0, -3) and its
    /// place at (0, 0, -3).
    /// </summary>
    string Chain()
    {
        // Invariant formatting keeps the numbers valid JSON under any system culture.
        static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        var board = new StringBuilder();
        for (int c = 0; c < Pieces; c++)
        {
            board.Append($$"""{"template": "place", "name": "Place {{c}}", "position": [0, 0, {{F(-c)}}]},""");
            board.Append($$"""{"template": "straight", "name": "Piece {{c}}", "position": [-1, 0, {{F(-c)}}], "rotation": [0, 90, 90]},""");
        }
        // The source goes last, without a trailing comma, because each entry from the loop ends in
        // one.
        board.Append("""{"template": "water_source", "name": "Water Source", "position": [-1, 0, 0.56], "rotation": [0, 180, 0]}""");
        return $$"""
            {"objects": [
              {"name": "Board", "children": [{{board}}]},
              {"name": "System", "components": [
                {"type": "MonoDI"}, {"type": "SceneProgression"}, {"type": "InputSystem"},
                {"type": "ConfigsHandler"}, {"type": "DataHandler"}, {"type": "PipesManager"},
                {"type": "InstalationPlaceSystem"}, {"type": "PipesSelector"}, {"type": "RotationManager"},
                {"type": "PipeLineRendererSystem"}]}
            ]}
            """;
    }
}
