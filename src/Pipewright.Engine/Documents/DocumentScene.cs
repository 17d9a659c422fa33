namespace Pipewright.Engine;

/// <summary>A scene read from a scene document of a <see cref="ContentLibrary"/>; the file is read afresh at each load.</summary>
public sealed class DocumentScene : SceneSource
{
    internal DocumentScene(ContentLibrary library, string name, string file) : base(name)
    {
        Library = library;
        File = file;
    }

    public ContentLibrary Library { get; }

    /// <summary>The document's path inside the content folder ("scenes/first.scene.json").</summary>
    public string File { get; }

    public override void Build(Scene scene) => Library.BuildScene(File, scene);
}
