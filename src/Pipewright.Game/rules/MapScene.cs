using System.Text.Json;
using Pipewright.Engine;

namespace Pipewright.Game.Rules;

/// <summary>
/// A level scene built from a board map at load time rather than read from a built document: a
/// generated level, the daily puzzle, or one made in the editor. It builds exactly the document
/// <c>pipewright levels build</c> would write for the same map, so it plays as a shipped level.
/// </summary>
public sealed class MapScene : SceneSource
{
    readonly ContentLibrary _library;

    /// <param name="name">The scene's name while it runs (for hints, stars and analytics).</param>
    /// <param name="sourceName">The map's name in messages ("levels/mine.map", "daily 2027-01-02").</param>
    public MapScene(ContentLibrary library, string name, BoardMap map, string sourceName) : base(name)
    {
        _library = library;
        Map = map;
        SourceName = sourceName;
    }

    public BoardMap Map { get; }

    public string SourceName { get; }

    public override void Build(Scene scene)
    {
        using var document = JsonDocument.Parse(LevelBuilder.Build(Map).ToJsonString());
        _library.BuildScene(SourceName, document.RootElement, scene);
    }
}
