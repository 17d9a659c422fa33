using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Board;

// Scene markers without behaviour: a scene may place them and nothing looks them up.

public sealed class RotationObsacleTag : Component;

public sealed class IncorrectBlockController : Component;

public sealed class UndoPipeController : InjectedMono;

public sealed class UndoUI : InjectedMono;

public sealed class UndoSystem : InjectedMono
{
    [SceneField] List<PipeCollection> _collection = new();

    public IReadOnlyList<PipeCollection> Collection => _collection;
}

/// <summary>A piece and the scene objects recorded with it.</summary>
public record struct PipeCollection(PipeController PipeController, List<SceneObject> PipeControllers);
