/*
 * Checks timed input scripts from text to effect: parsing into events, the errors bad lines give,
 * and playback into a running world. The playback tests build a scene in code, set a ScriptPlayer
 * as the world's input source, then step a headless host and look at the world between steps.
 * Frames count from 1, and at 60 a second, so each assertion depends on the exact number of steps
 * taken before it. The last two tests need no host: one checks a drag's length against the run's,
 * the other turns an object into a pixel position.
 */
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Tests;

public sealed class InputScriptTests
{
    [Fact]
    public void Parses_times_actions_and_targets()
    {
        var script = InputScript.Parse("""
            # a comment line
            10 tap 270 480          # trailing comment
            1.5s press @"Canvas/Play button"
            12 drag 10 20 to @Board/Cell in 4
            13 drag 0 0 to 5 5
            20 key space
            21 keydown Digit1
            """);
        var e = script.Events;
        Assert.Equal(6, e.Count);
        Assert.Equal((10L, ScriptAction.Tap, (ScriptTarget)new ScriptTarget.Pixel(new Vector2(270, 480))), (e[0].Frame!.Value, e[0].Action, e[0].Target!));
        // A time with an `s` stays in Seconds rather than becoming a frame here, and the quotes,
        // which let the path hold a space, are not part of it.
        Assert.Equal((1.5, ScriptAction.Press, (ScriptTarget)new ScriptTarget.Object("Canvas/Play button")), (e[1].Seconds!.Value, e[1].Action, e[1].Target!));
        Assert.Equal((new ScriptTarget.Object("Board/Cell") as ScriptTarget, 4), (e[2].To!, e[2].Frames));
        // A drag without `in` takes 10 frames.
        Assert.Equal(10, e[3].Frames);
        Assert.Equal((Key.Space, 6), (e[4].Key!.Value, e[4].Line));
        Assert.Equal(Key.Digit1, e[5].Key);
    }

    /// <summary>
    /// Each row pairs a bad line with a part of its message. A bare number must be a whole frame
    /// from 1 up, so `1.5` fails where `1.5s` parses. The longest time follows from the largest
    /// frame: 2147483647 / 60 is about 35791394 seconds. Keys go by name only, so `5` is refused
    /// although `Digit1` is a key.
    /// </summary>
    [Theory]
    [InlineData("tap 1 2", "'tap' is not a frame")]
    [InlineData("0 tap 1 2", "'0' is not a frame")]
    [InlineData("1.5 tap 1 2", "'1.5' is not a frame")]
    [InlineData("xs tap 1 2", "'xs' is not a time")]
    [InlineData("3", "missing action")]
    [InlineData("3 poke 1 2", "unknown action 'poke'")]
    [InlineData("3 tap 1", "tap needs X and Y")]
    [InlineData("3 tap", "tap needs a target")]
    [InlineData("3 tap one two", "'one two' is not a pixel position")]
    [InlineData("3 tap @", "'@' needs an object path")]
    [InlineData("3 tap 1 2 3", "unexpected '3'")]
    [InlineData("3 drag 1 2 3 4", "drag needs 'to'")]
    [InlineData("3 drag 1 2 to 3 4 in 0", "'in' needs a number of frames")]
    [InlineData("3 key", "key needs a key name")]
    [InlineData("3 key Hyper", "unknown key 'Hyper'")]
    [InlineData("3 key 5", "unknown key '5'")]
    [InlineData("3 tap @\"open", "unclosed quote")]
    [InlineData("3 drag 1 2 to 3 4 in 99999999999", "'in' needs a number of frames from 1 to 2147483647, not '99999999999'")]
    [InlineData("Infinitys tap 1 2", "'Infinitys' is not a time")]
    [InlineData("99999999999999999999s tap 1 2", "is past the longest run; a time is from 0s to 35791394s")]
    [InlineData("99999999999 tap 1 2", "'99999999999' is not a frame (1 to 2147483647)")]
    public void Bad_lines_name_the_file_and_line(string line, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse($"# header\n{line}\n", "taps.txt"));
        Assert.StartsWith("taps.txt:2: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    sealed class Counter : Component, IPointerClickHandler, IDragHandler
    {
        public int Clicks;
        public int Drags;
        public void OnPointerClick(PointerEvent e) => Clicks++;
        public void OnDrag(PointerEvent e) => Drags++;
    }

    [Fact]
    public void Plays_taps_drags_and_keys_at_frames_times_and_objects()
    {
        var world = new World();
        var host = new HeadlessHost(world);
        // Filled in by the scene callback, which has run by the time LoadSceneNow returns; the
        // asserts below rely on that.
        Counter? counter = null;
        world.LoadSceneNow(new CodeScene("s", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            var button = scene.CreateObject("Button", canvas);
            var rect = button.AddComponent<UiRect>();
            // With both anchors at a quarter of the 540 by 960 screen, the centre is at (135,
            // 240).
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.25f, 0.25f);
            rect.Size = new Vector2(200, 200);
            button.AddComponent<UiImage>();
            counter = button.AddComponent<Counter>();
        }));
        var script = InputScript.Parse("""
            3 tap @Canvas/Button
            0.1s tap @Canvas/Button
            10 drag @Canvas/Button to 400 800 in 3
            20 key W
            """);
        world.Input.Source = new ScriptPlayer(world, script, host.Input);

        host.Step(5);
        Assert.Equal(1, counter!.Clicks);           // tap at frame 3 on the button's centre (135, 240)
        host.Step(3);                               // 0.1 s is frame 6 at 1/60 s
        Assert.Equal(2, counter.Clicks);
        // These are frames 9 to 18. The drag presses on 10, moves on 11, 12 and 13 and releases on
        // 14, so it is over before the asserts.
        host.Step(10);
        Assert.Equal(3, counter.Drags);             // moved over three frames while held
        Assert.Equal(2, counter.Clicks);            // released far from the button: no click
        // Stops on frame 20, the one frame on which `key W` holds the key; the next step releases
        // it.
        host.Step(2);
        Assert.True(world.Input.GetKey(Key.W));
        host.Step();
        Assert.False(world.Input.GetKey(Key.W));
    }

    [Fact]
    public void A_long_drag_makes_its_moves_as_their_frames_come()
    {
        // Queued all at once, a drag of 100,000 frames took tens of megabytes the frame it began.
        var world = new World();
        var host = new HeadlessHost(world);
        world.LoadSceneNow(new CodeScene("s", _ => { }));
        var player = new ScriptPlayer(world, InputScript.Parse("1 drag 0 0 to 100 0 in 100000"), host.Input);
        world.Input.Source = player;
        // Frame 1 only presses. The two steps measured below are the first two moves.
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(2);
        // The counter covers this thread alone, so it sees what the steps allocate on the calling
        // thread.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 100_000);
        Assert.True(world.Input.PointerHeld);
        Assert.Equal(0.002f, world.Input.PointerPosition.X, 3); // two of 100,000 steps of the way
        Assert.False(player.Finished);
    }

    [Theory]
    [InlineData(10, 8, false)]   // pressed on frame 1, released on frame 10: within a 10-frame run
    [InlineData(10, 9, true)]
    [InlineData(600, 999999999, true)]
    public void A_drag_longer_than_the_run_is_refused_with_its_line(long lastFrame, int frames, bool refused)
    {
        // The limit is the drag's frames plus one to press and one to release: 8 + 2 = 10 fits a
        // 10-frame run, 9 + 2 = 11 does not. The start at frame 5 plays no part, or the first row
        // would be refused too.
        var script = InputScript.Parse($"# header\n5 drag 1 2 to 3 4 in {frames}\n", "taps.txt");
        // Record.Exception gives null when nothing is thrown, so one body serves both the accepted
        // and the refused rows.
        var e = Record.Exception(() => script.CheckReach(lastFrame));
        if (!refused) { Assert.Null(e); return; }
        Assert.Equal($"taps.txt:2: a drag in {frames} frames cannot end within the run's {lastFrame} frames", Assert.IsType<InputScriptException>(e).Message);
    }

    [Fact]
    public void An_object_target_without_a_ui_rect_is_seen_through_the_first_camera()
    {
        var world = new World();
        world.LoadSceneNow(new CodeScene("s", scene =>
        {
            var cam = scene.CreateObject("Camera");
            // Camera and object share x = 0 and y = 0, so the object lies on the view axis and
            // must land mid-screen, at (270, 480), whatever its distance in front.
            cam.Node.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            scene.CreateObject("Thing").Node.Position = new Vector3(0, 0, 5);
        }));
        var p = ScriptPlayer.ScreenPosition(world, world.Find("Thing")!);
        Assert.NotNull(p);
        Assert.Equal(new Vector2(270, 480), p!.Value);
    }
}
