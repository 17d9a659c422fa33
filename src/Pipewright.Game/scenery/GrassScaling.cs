using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Scenery;

/// <summary>
/// Grass that grows when a level is won. It is hidden by a zero scale from the start pass on, never by
/// switching its object off: a growth sequence cannot start on an inactive object. Every win signal
/// starts one more growth of <see cref="Steps"/> × <see cref="StepGrowth"/>, so two signals grow it twice as far.
/// </summary>
public class GrassScaling : InjectedMono
{
    /// <summary>A level was won: the grass grows.</summary>
    public readonly record struct OnFinishChangeScale;

    public const int Steps = 50;
    public const float StepGrowth = 0.05f;
    public const float StepWait = 0.01f;

    public override void OnSyncStart() => _signalBus.Sub<OnFinishChangeScale>(OnFinishScale);

    public override void OnSyncAfterStart() => Node.LocalScale = Vector3.Zero;

    public void OnFinishScale(OnFinishChangeScale signal) => StartSequence(ScaleObject());

    public IEnumerator<Wait> ScaleObject()
    {
        for (int i = 0; i < Steps; i++)
        {
            Node.LocalScale += new Vector3(StepGrowth);
            yield return Wait.Seconds(StepWait);
        }
    }
}
