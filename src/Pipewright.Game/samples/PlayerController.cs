using Pipewright.Game.Frame;

namespace Pipewright.Game.Samples;

/// <summary>Wiring sample: moves its own object by the held keys of the injected <see cref="InputSystem"/>.</summary>
public sealed class PlayerController : InjectedMono
{
    [In] InputSystem _inputSystem = null!;

    protected override void OnFrame()
    {
        var keys = _inputSystem.InputData;
        SampleMoves.Held(this, keys.IsUp, keys.IsDown, keys.IsLeft, keys.IsRight);
    }
}
