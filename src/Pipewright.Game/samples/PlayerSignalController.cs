using Pipewright.Game.Frame;

namespace Pipewright.Game.Samples;

/// <summary>Signals sample: moves its own object by the directions of every <see cref="InputSignalData"/>.</summary>
public sealed class PlayerSignalController : InjectedMono
{
    // Subscribed once, before the first frame; the subscription lasts as long as the scene's bus.
    protected override void OnFirstFrame() => _signalBus.Sub<InputSignalData>(OnInputData);

    public void OnInputData(InputSignalData data) =>
        SampleMoves.Held(this, data.IsUp, data.IsDown, data.IsLeft, data.IsRight);
}
