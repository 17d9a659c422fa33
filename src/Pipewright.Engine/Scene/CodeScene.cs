namespace Pipewright.Engine;

/// <summary>A scene built by a delegate; tests and samples use it.</summary>
public sealed class CodeScene : SceneSource
{
    readonly Action<Scene> _build;
    public CodeScene(string name, Action<Scene> build) : base(name) => _build = build;
    public override void Build(Scene scene) => _build(scene);
}
