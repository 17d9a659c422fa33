using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Water;

/// <summary>Records every piece that water has entered, and can drain those that fell out of the network.</summary>
public sealed class PipeLineRendererSystem : InjectedMono
{
    [In] PipesManager _pipesManager = null!;
    [SceneField] List<PipeLineRenderersController> _pipeLineRenderersControllers = new();

    /// <summary>Every registered piece, in order of first entry.</summary>
    public IReadOnlyList<PipeLineRenderersController> PipeLineRenderersControllers => _pipeLineRenderersControllers;

    protected override void OnFirstFrame() => _pipeLineRenderersControllers = new List<PipeLineRenderersController>();

    /// <summary>Registers a piece's line group once.</summary>
    public void AddToList(PipeLineRenderersController controller)
    {
        if (!_pipeLineRenderersControllers.Contains(controller)) _pipeLineRenderersControllers.Add(controller);
    }

    /// <summary>Drains every registered piece the latest scan did not reach; they stay registered.</summary>
    public void CheckAllConnectedPipes()
    {
        foreach (var group in _pipeLineRenderersControllers)
        {
            var piece = group.GetComponent<PipeController>();
            if (piece == null || _pipesManager.ConnectedPipes.Contains(piece)) continue;
            piece.PipeWaterFillingStatus = Enums.PipeWaterFillingStatus.IsNotFilled;
            group.DisableLineRenderers();
        }
    }
}
