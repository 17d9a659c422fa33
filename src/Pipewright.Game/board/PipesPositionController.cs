using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Board;

/// <summary>Tells the board where the supply positions are, 0.1 s after its first frame.</summary>
public sealed class PipesPositionController : InjectedMono
{
    /// <summary>The scene objects that mark the supply positions, in supply order.</summary>
    public readonly record struct OnSyncSendArray(SceneObject[] PipesTransform);

    [SceneField] SceneObject[] _pipeTransforms = [];

    protected override void OnFirstFrame() => StartSequence(SendData());

    IEnumerator<Wait> SendData()
    {
        yield return Wait.Seconds(0.1f);
        _signalBus.Fire(new OnSyncSendArray(_pipeTransforms));
    }
}
