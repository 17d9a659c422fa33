using Pipewright.Game.Frame;

namespace Pipewright.Game.Samples;

/// <summary>Wiring sample: drives the scene's <see cref="PlayerSingle"/> by the held keys of the injected <see cref="InputSystem"/>.</summary>
public sealed class PlayerMoveController : InjectedMono
{
    [In] InputSystem _inputSystem = null!;
    [In] PlayerSingle _player = null!;

    protected override void OnFrame()
    {
        var keys = _inputSystem.InputData;
        if (keys.IsUp) _player.MoveUp();
        if (keys.IsDown) _player.MoveDown();
        if (keys.IsLeft) _player.MoveLeft();
        if (keys.IsRight) _player.MoveRight();
    }
}
