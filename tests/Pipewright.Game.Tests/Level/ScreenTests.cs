/*
 * Drives the start screen, the settings panel and the opening of web pages by feeding scripted
 * input to a headless host and checking the state after stepped frames. Input only takes effect
 * when the host steps, so the tests queue a press or release, step, then read which objects are
 * active. Tests that need a running level go through Level, which has already used up frame 1. The
 * web address tests need no scene: they call WebPages and DesktopWebPageOpener directly, with
 * RecordingOpener standing where a browser would be launched.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Level;
using Pipewright.Game.Settings;

namespace Pipewright.Game.Tests.Level;

/// <summary>The start screen and the settings panel of the level frame.</summary>
public sealed class ScreenTests
{
    /// <summary>
    /// Keeps the addresses in call order instead of launching anything, so a test can check both
    /// how many were opened and which.
    /// </summary>
    sealed class RecordingOpener : IWebPageOpener
    {
        public List<Uri> Opened { get; } = new();
        public void Open(Uri address) => Opened.Add(address);
    }

    // Bottom-left, below the start screen's band: no element is here.
    static readonly Vector2 Empty = new(40, 40);

    /// <summary>
    /// Returns a level that has run exactly one frame, plus a list that gains the frame number of
    /// each later start event. The subscription comes after the step, so a start published in frame
    /// 1 would not be recorded. The caller owns the build and disposes it.
    /// </summary>
    static (LevelBuild Build, List<long> Starts) Level()
    {
        var build = LevelBuild.Create();
        Assert.True(build.World.LoadSceneNow("level1"));
        var starts = new List<long>();
        build.Host.Step(); // frame 1 runs the start pass
        build.Bus.Sub<StartMenu.OnStartLevel>(_ => starts.Add(build.World.Time.FrameCount));
        return (build, starts);
    }

    [Fact]
    public void The_start_screen_shows_in_the_second_frame_and_goes_at_the_first_release()
    {
        var (build, starts) = Level();
        using var _ = build;
        var view = build.Object("Canvas/Start/View");
        Assert.False(view.ActiveSelf);
        build.Host.Step();
        Assert.True(view.ActiveSelf);

        build.Host.Input.Press(Empty);
        build.Host.Step(3);
        Assert.True(view.ActiveSelf); // a press is not a release
        build.Host.Input.Release(Empty);
        build.Host.Step();
        Assert.False(view.ActiveSelf);
        Assert.False(build.Object("Canvas/Start").ActiveSelf);

        // The screen is already gone, so this second tap must not publish another start. Single
        // fails on two entries as well as on none.
        build.Host.Input.Tap(Empty);
        build.Host.Step(2);
        Assert.Single(starts);
    }

    [Fact]
    public void A_release_in_the_first_frame_starts_the_level_before_the_screen_ever_shows()
    {
        // Level is not used here because it steps frame 1 itself; the release has to be queued
        // before that frame runs.
        using var build = LevelBuild.Create();
        Assert.True(build.World.LoadSceneNow("level1"));
        var shown = false;
        build.Host.Input.Release(Empty);
        build.Host.Step();
        for (int i = 0; i < 5; i++)
        {
            // Sampled after every frame from 1 to 5 and accumulated, so a view that flashes up for
            // a single frame still fails the test.
            shown |= build.Object("Canvas/Start/View").ActiveSelf;
            build.Host.Step();
        }
        Assert.False(shown);
        Assert.False(build.Object("Canvas/Start").ActiveSelf);
    }

    [Fact]
    public void The_settings_panel_stays_open_for_its_buttons_and_closes_on_a_release_elsewhere()
    {
        var (build, _) = Level();
        using var __ = build;
        var handler = build.Get<SettingsHandler>();
        var panel = build.Object("Canvas/Settings/Panel");
        var on = build.Object("Canvas/Settings/Panel/Haptics/On");
        var off = build.Object("Canvas/Settings/Panel/Haptics/Off");
        Assert.False(panel.ActiveSelf);
        Assert.False(SettingsHandlerIsHaptic(build));

        build.Tap("Canvas/Hud/Settings Button");
        Assert.True(handler.IsOpen);
        Assert.True(panel.ActiveSelf);
        Assert.True(off.ActiveSelf); // haptics are off on a fresh install
        Assert.False(on.ActiveSelf);

        // The release on Off turns haptics on and the panel shows it in that frame.
        build.Host.Input.PressAt(build.Host.Input.NextFrame, Centre(build, "Canvas/Settings/Panel/Haptics/Off"));
        // Press and release get a frame each, and nothing more is stepped before the asserts, so
        // they see the panel exactly as the release frame left it.
        build.Host.Step();
        build.Host.Input.Release(Centre(build, "Canvas/Settings/Panel/Haptics/Off"));
        build.Host.Step();
        Assert.True(panel.ActiveSelf);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        // The choice is also stored as a preference, not just shown: 1 means on.
        Assert.Equal(1, build.Pref(SettingsHandler.HapticId));

        build.Tap(Empty);
        Assert.False(handler.IsOpen);
        Assert.False(panel.ActiveSelf);

        // The settings button toggles; Close closes.
        build.Tap("Canvas/Hud/Settings Button");
        Assert.True(handler.IsOpen, "after one");
        build.Tap("Canvas/Hud/Settings Button");
        Assert.False(handler.IsOpen, "after two");
        build.Tap("Canvas/Hud/Settings Button");
        build.Tap("Canvas/Settings/Panel/Close");
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_privacy_button_opens_the_scene_address_through_the_desktop_opener()
    {
        var (build, _) = Level();
        using var __ = build;
        var opener = new RecordingOpener();
        // Registered before the taps, so the address ends up in the recorder's list.
        build.World.SetService<IWebPageOpener>(opener);
        build.Tap("Canvas/Hud/Settings Button");
        build.Tap("Canvas/Settings/Panel/Privacy");
        Assert.Equal([new Uri("https://pipewright.example/privacy")], opener.Opened);
    }

    [Theory]
    [InlineData("https://example.com/privacy?x=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("  https://example.com/a b  ", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.com/privacy", false)]
    [InlineData("/privacy", false)]
    [InlineData("example.com; rm -rf ~", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_are_opened(string? url, bool opens)
    {
        // A bare world is enough, as only the opener service and the log take part. Capture starts
        // before the call so that its warning is counted.
        var world = new World();
        var log = world.Log.Capture();
        var opener = new RecordingOpener();
        world.SetService<IWebPageOpener>(opener);
        Assert.Equal(opens, WebPages.Open(world, url));
        Assert.Equal(opens ? 1 : 0, opener.Opened.Count);
        Assert.Equal(opens ? 0 : 1, log.Warnings.Count());
    }

    [Fact]
    public void The_desktop_opener_gets_the_address_as_one_argument_without_a_shell()
    {
        // The space, quotes and $(id) would split or be expanded on a shell command line. The
        // address must still parse, and reach the opener whole.
        Assert.True(WebPages.TryParse("https://example.com/a b?q=\"x\"&y=$(id)", out var address));
        var start = DesktopWebPageOpener.StartInfo(address);
        // On Windows the address itself is the file to start, so the checks on the launcher
        // program and its arguments apply only to the other systems.
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(address.AbsoluteUri, start.FileName);
            return;
        }
        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        Assert.Equal([address.AbsoluteUri], start.ArgumentList);
        // Process.Start throws when both Arguments and ArgumentList are filled, so the plain
        // string has to stay empty.
        Assert.Equal("", start.Arguments);
    }

    /// <summary>
    /// IsHaptic is static and takes no world, so it is read while this build's world is entered.
    /// The value is taken before the scope is disposed.
    /// </summary>
    static bool SettingsHandlerIsHaptic(LevelBuild build)
    {
        using var _ = build.World.Enter();
        return SettingsHandler.IsHaptic;
    }

    static Vector2 Centre(LevelBuild build, string path) => build.Object(path).GetComponent<UiRect>()!.ScreenRect.Center;
}
