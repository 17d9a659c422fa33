using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Samples;

/// <summary>
/// Signals sample: every frame in which any key or pointer button is held, fires an
/// <see cref="InputSignalData"/> with the W, S, D and A keys (all false when only other keys are held).
/// </summary>
public sealed class InputSignalSystem : InjectedMono
{
    protected override void OnFrame()
    {
        var input = World.Input;
        if (!input.AnyKey) return;
        _signalBus.Fire(new InputSignalData(
            IsUp: input.GetKey(Key.W),
            IsDown: input.GetKey(Key.S),
            IsRight: input.GetKey(Key.D),
            IsLeft: input.GetKey(Key.A)));
    }
}
