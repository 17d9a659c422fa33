/*
 * Checks that one press reaches a polling component in a single frame, whether that component runs
 * before or after the input system. A small reader component records the frames in which it saw
 * the button down, and the order in which the two objects are created decides which runs first.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Tests.Frame;

public class InputSystemTests
{
    sealed class Reader : Component
    {
        public InputSystem Input = null!;
        public List<long> DownFrames = new();
        public bool UpAndRight;
        protected override void OnFrame()
        {
            // Recording each frame, not just a flag, exposes a press that is seen twice.
            if (Input.MouseInputData.IsDown) DownFrames.Add(World.Time.FrameCount);
            UpAndRight |= Input.InputData.IsUp && Input.InputData.IsRight;
        }
    }

    [Theory]
    [InlineData(true)]  // reader runs after the input system: same frame
    [InlineData(false)] // reader runs before it: the next frame
    public void A_press_is_seen_in_exactly_one_frame(bool inputFirst)
    {
        var host = new HeadlessHost();
        host.World.Scenes.AddToBuild(new CodeScene("s", s =>
        {
            SceneObject a = s.CreateObject("a"), b = s.CreateObject("b");
            var input = (inputFirst ? a : b).AddComponent<InputSystem>();
            (inputFirst ? b : a).AddComponent<Reader>().Input = input;
        }));
        host.World.LoadSceneNow(0);
        host.Step();
        var reader = host.World.FindFirst<Reader>()!;
        long pressFrame = host.Input.NextFrame;
        host.Input.Press(new Vector2(10, 10));
        host.Step(4);
        // A reader that runs first has already polled when the press arrives, so it sees it one
        // frame later. The remaining steps would reveal a repeat.
        Assert.Equal(new[] { inputFirst ? pressFrame : pressFrame + 1 }, reader.DownFrames);

        host.Input.KeyDown(Key.W);
        host.Input.KeyDown(Key.D);
        host.Step(2);
        Assert.True(reader.UpAndRight);
    }
}
