using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Water;

namespace Pipewright.Game.Board;

/// <summary>
/// One cell of the board. Resets its highlight colour, makes a piece already standing on it
/// unpickable, and moves the next-place marker beside itself.
/// </summary>
public sealed class InstalationPlaceController : InjectedMono
{
    [In] DataHandler _dataHandler = null!;

    Renderer? _renderer;
    PropertyBlock _materialPropertyBlock = new();
    [SceneField] Color _startColor = Color.White;

    /// <summary>The normal highlight colour ("_SelectionColor").</summary>
    public Color StartColor => _startColor;

    protected override void OnFirstFrame()
    {
        _materialPropertyBlock = new PropertyBlock();
        _renderer = GetComponent<Renderer>();
        StartSequence(SetColorToNormal());
        ScanAbove();
    }

    /// <summary>Moves the next-place marker beside this place; the colour argument does not change the place's look.</summary>
    public void PermanentColor(Color color)
    {
        if (_dataHandler.EnabledNext is not { } marker) return;
        marker.Node.Position = Node.Position + 0.54f * BoardAxes.Left;
    }

    /// <summary>Starts the colour reset on this place.</summary>
    public void SetNormalColor() => StartSequence(SetColorToNormal());

    internal IEnumerator<Wait> SetColorToNormal()
    {
        yield return Wait.Seconds(0.05f);
        // Of several resets started close together only the first to finish writes the colour.
        StopAllSequences();
        if (_renderer == null) yield break;
        PropertyBlocks.Read(_renderer, _materialPropertyBlock);
        _materialPropertyBlock.SetColor("_SelectionColor", _startColor);
        PropertyBlocks.Write(_renderer, _materialPropertyBlock);
    }

    /// <summary>Whether a piece stands on this place: the look from the place towards world left, 2 units.</summary>
    public bool HoldsPiece => StandingPiece() != null;

    PipeController? StandingPiece() =>
        World.Physics.Raycast(Node.Position, BoardAxes.Left, out var hit, 2f) ? hit.Object.GetComponent<PipeController>() : null;

    void ScanAbove()
    {
        if (StandingPiece() is { } piece)
            piece.SelectionStatus = Enums.SelectionStatus.CannotBeSelected;
    }
}
