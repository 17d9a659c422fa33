using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;

namespace Pipewright.Game.Tests.Level;

/// <summary>
/// A build of the repository's first scene and four levels made of the level frame and a one-place
/// board (N = 5), in a fresh content folder, with a fresh data folder for preferences and analytics.
/// </summary>
public sealed class LevelBuild : IDisposable
{
    public const int SceneCount = 5;

    /// <summary>
    /// A level: the frame with a supply configuration, and a board of one place, a source facing it and
    /// a supply, far above the camera's view so that taps on the screen reach only the interface.
    /// </summary>
    public const string LevelDocument = """
        { "objects": [
          { "template": "level_frame", "overrides": {
            "System": { "components": [ { "type": "ConfigsHandler", "_pipesConfig": {
              "PieceTemplates": [ { "template": "straight" }, { "template": "elbow" }, { "template": "straight" } ],
              "FirstPlacePipeCount": 1, "SecondPlacePipeCount": 1, "ThirdlacePipeCount": 1 } } ] } } },
          { "name": "Board", "position": [0, 100, 0], "children": [
            { "template": "place", "name": "Place 0,1", "position": [0, 0, -1] },
            { "template": "water_source", "name": "Water Source", "position": [-1, 0, -0.44], "rotation": [0, 180, 0] } ] },
          { "name": "Supply", "position": [0, 100, 0],
            "components": [ { "type": "PipesPositionController",
              "_pipeTransforms": [ { "ref": "Supply/1/Spawn" }, { "ref": "Supply/2/Spawn" }, { "ref": "Supply/3/Spawn" } ] } ],
            "children": [
              { "template": "supply_place", "name": "1", "position": [-2.4, -4, 1] },
              { "template": "supply_place", "name": "2", "position": [-2.4, -4, -1] },
              { "template": "supply_place", "name": "3", "position": [-2.4, -4, -3] } ] }
        ] }
        """;

    readonly string _root;

    LevelBuild(string root, HeadlessHost host, LogCapture log)
    {
        _root = root;
        Host = host;
        Log = log;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public LogCapture Log { get; }
    public string DataDirectory => Path.Combine(_root, "data");
    public string ContentDirectory => Path.Combine(_root, "content");

    /// <summary>
    /// Makes the build; <paramref name="preferences"/> (a preferences file's text) is written before
    /// the world reads it; <paramref name="extraScenes"/> are further documents by name.
    /// </summary>
    public static LevelBuild Create(string? preferences = null, int seed = 1, params (string Name, string Document)[] extraScenes)
    {
        var root = Directory.CreateTempSubdirectory("pipewright-level-").FullName;
        var content = Path.Combine(root, "content");
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        GameContent.CopyFromRepository(content, "templates", "assets", "fonts");
        var scenes = Path.Combine(content, "scenes");
        Directory.CreateDirectory(scenes);
        File.Copy(Path.Combine(GameContent.Repository, "scenes", "first.scene.json"), Path.Combine(scenes, "first.scene.json"));
        for (int i = 1; i < SceneCount; i++)
            File.WriteAllText(Path.Combine(scenes, $"level{i}.scene.json"), LevelDocument);
        foreach (var (name, document) in extraScenes) File.WriteAllText(Path.Combine(scenes, name + ".scene.json"), document);
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "build": ["first", "level1", "level2", "level3", "level4"] }""");
        if (preferences != null) File.WriteAllText(Path.Combine(data, Preferences.FileName), preferences);

        var log = new Log();
        var capture = log.Capture();
        var host = GameContent.Open(content, seed, data, log);
        return new LevelBuild(root, host, capture);
    }

    /// <summary>Loads the first scene and runs until it has forwarded to a level and that level has started.</summary>
    public void Boot()
    {
        Assert.True(World.LoadSceneNow(0), string.Join("\n", Log.Lines));
        Assert.True(Host.StepUntil(() => World.Scene.BuildIndex > 0, 10), "the first scene did not forward");
        Host.Step(); // the level's start pass
    }

    /// <summary>Loads a level directly and runs its start pass.</summary>
    public void Load(string name)
    {
        Assert.True(World.LoadSceneNow(name), string.Join("\n", Log.Lines));
        Host.Step();
    }

    public int Index => World.Scene.BuildIndex;
    public int Pref(string key, int absent = int.MinValue) => World.Preferences.GetInt(key, absent);
    public SceneObject Object(string path) => World.Find("Level Frame/" + path) ?? World.Find(path) ?? throw new InvalidOperationException($"No object '{path}'.");
    public T Get<T>() where T : class => World.FindFirst<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name}.");
    public SignalBus Bus => Get<FinishLevelHandler>().SignalBus;

    /// <summary>Fires a signal as a component would inside a frame (the world is the running one).</summary>
    public void Fire<T>(T signal)
    {
        using var _ = World.Enter();
        Bus.Fire(signal);
    }

    /// <summary>Taps the middle of a user-interface element (press and release over two frames).</summary>
    public void Tap(string path)
    {
        var rect = Object(path).GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{path}' has no UiRect.");
        Tap(rect.ScreenRect.Center);
    }

    public void Tap(Vector2 point)
    {
        Host.Input.Tap(point);
        Host.Step(2);
    }

    /// <summary>The analytics lines written so far, as (event, level) pairs.</summary>
    public List<(string Event, int? Level)> Events()
    {
        var file = Path.Combine(DataDirectory, AnalyticsKit.FileName);
        if (!File.Exists(file)) return new();
        return File.ReadAllLines(file).Select(line =>
        {
            using var json = System.Text.Json.JsonDocument.Parse(line);
            var e = json.RootElement;
            return (e.GetProperty("event").GetString()!, e.TryGetProperty("level", out var l) ? l.GetInt32() : (int?)null);
        }).ToList();
    }

    public void Dispose()
    {
        Log.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
