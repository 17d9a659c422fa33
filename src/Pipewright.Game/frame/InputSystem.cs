using Pipewright.Engine;

namespace Pipewright.Game.Frame;

/// <summary>
/// Samples the direction keys and the primary pointer button once per frame into two records that
/// other components read instead of asking the engine themselves.
/// </summary>
public sealed class InputSystem : Component
{
    public InputData InputData { get; set; } = null!;
    public MouseInputData MouseInputData { get; set; } = null!;

    protected override void OnFirstFrame()
    {
        InputData = new InputData();
        MouseInputData = new MouseInputData();
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        InputData.IsUp = input.GetKey(Key.W);
        InputData.IsDown = input.GetKey(Key.S);
        InputData.IsRight = input.GetKey(Key.D);
        InputData.IsLeft = input.GetKey(Key.A);
        MouseInputData.IsDown = input.PointerWentDown;
        MouseInputData.IsUp = input.PointerWentUp;
        MouseInputData.IsPress = input.PointerHeld;
    }
}
