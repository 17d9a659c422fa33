using Pipewright.Engine.Raylib;

namespace Pipewright.Tests;

/// <summary>The check for a display before the window opens, on a virtual screen of its own.</summary>
public sealed class DisplayProbeTests
{
    // An X server resets when its last client leaves, and a window connecting during that reset is
    // refused (most runs on a busy virtual screen with no other client). So the probe's connection
    // stays until the window has made its own. A mark set on the root window by a client that leaves
    // at once outlives it only while another client keeps the server from resetting.
    [Fact]
    public void The_probe_keeps_the_screen_from_resetting_until_the_window_has_connected()
    {
        var screen = VirtualScreen.Start(640, 480);
        if (screen == null && Environment.GetEnvironmentVariable("PIPEWRIGHT_REQUIRE_WINDOW") == "1")
            Assert.Fail("Xvfb is needed for the display probe's test (/usr/bin/Xvfb, Debian's xvfb)");
        if (screen == null) Assert.Skip("Display probe test skipped: Xvfb is not installed (Debian's xvfb); set PIPEWRIGHT_REQUIRE_WINDOW=1 to make this a failure.");
        using (screen)
        {
            try
            {
                Assert.Null(DisplayProbe.X11Problem(screen!.Display));
                Assert.True(VirtualScreen.SetResources(screen.Display, "mark:\t1\n"));
                Assert.Equal("mark:\t1\n", VirtualScreen.Resources(screen.Display));
            }
            finally { DisplayProbe.LetGo(); }

            // Let go, the last client's leaving resets the server and the mark is gone: a new mark is
            // refused while the server resets, or lost when the client that set it leaves.
            VirtualScreen.SetResources(screen.Display, "mark:\t2\n");
            Assert.Null(VirtualScreen.Resources(screen.Display));
        }
    }
}
