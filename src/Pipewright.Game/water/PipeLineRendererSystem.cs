using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Water;

/// <summary>Records every piece that water has entered, and can drain those that fell out of the network.</summary>
public sealed class PipeLineRendererSystem : InjectedMono
{
    [In] PipesManager _pipesManager = null!;
    [SceneField] List<PipeLineRenderersController> _pipeLineRenderersControllers = new();

    // Membership of the list above and of the latest scan's pieces, so registering and draining cost
    // one look-up per piece rather than a walk over every piece.
    readonly HashSet<PipeLineRenderersController> _registered = new(ReferenceEqualityComparer.Instance);
    List<PipeLineRenderersController>? _registeredFrom;
    readonly HashSet<PipeController> _connected = new(ReferenceEqualityComparer.Instance);

    /// <summary>Every registered piece, in order of first entry.</summary>
    public IReadOnlyList<PipeLineRenderersController> PipeLineRenderersControllers => _pipeLineRenderersControllers;

    protected override void OnFirstFrame() => _pipeLineRenderersControllers = new List<PipeLineRenderersController>();

    /// <summary>Registers a piece's line group once.</summary>
    public void AddToList(PipeLineRenderersController controller)
    {
        var list = _pipeLineRenderersControllers;
        if (!ReferenceEquals(_registeredFrom, list) || _registered.Count != list.Count)
        {
            // The list was replaced (a new level start, a copy) or changed elsewhere: mirror it again.
            _registered.Clear();
            foreach (var c in list) _registered.Add(c);
            _registeredFrom = list;
        }
        if (_registered.Add(controller)) list.Add(controller);
    }

    /// <summary>Forgets every registered piece (Undo rebuilds the board from its start).</summary>
    public void Reset()
    {
        _pipeLineRenderersControllers = new List<PipeLineRenderersController>();
        _registered.Clear();
        _registeredFrom = null;
    }

    /// <summary>Drains every registered piece the latest scan did not reach; they stay registered.</summary>
    public void CheckAllConnectedPipes()
    {
        _connected.Clear();
        foreach (var piece in _pipesManager.ConnectedPipes) _connected.Add(piece);
        foreach (var group in _pipeLineRenderersControllers)
        {
            var piece = group.GetComponent<PipeController>();
            if (piece == null || _connected.Contains(piece)) continue;
            piece.PipeWaterFillingStatus = Enums.PipeWaterFillingStatus.IsNotFilled;
            group.DisableLineRenderers();
        }
    }
}
