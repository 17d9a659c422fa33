/*
 * Plays a real level in a session and checks what pausing stops and what leaving the panel
 * restores. Escape sends the key through the host's input, while Press clicks a panel button
 * directly; both then step the host so the effect is in place on return. Frames go on being
 * stepped while the game clock stands still, and the tests depend on that: they step through a
 * pause and compare clock, sound and positions before and after.
 */
using Pipewright.Engine;
using Pipewright.Game.Level;
using Pipewright.Game.Rules;
using Pipewright.Game.Map;
using Pipewright.Game.Pause;

namespace Pipewright.Content.Tests;

/// <summary>The pause panel of a real level: Escape, a clock that stands still, and its four buttons.</summary>
public class PausePanelTests
{
    const string Box = LevelBuilder.FrameName + "/Canvas/Pause/Panel/Box/";

    /// <summary>
    /// Finds the button by its path inside the panel's box, so the names passed here must match the
    /// objects in the level frame.
    /// </summary>
    static void Press(LevelSession s, string button)
    {
        s.World.Find(Box + button)!.GetComponent<UiButton>()!.Click();
        s.Host.Step(2);
    }

    static void Escape(LevelSession s)
    {
        // Key events are set by frame number, not by clock time, so they also arrive during a
        // pause. At frame 10 the key goes down on 11 and up on 12, and the two steps cover both,
        // so the next call starts with the key released.
        s.Host.Input.KeyDownAt(s.World.Time.FrameCount + 1, Key.Escape);
        s.Host.Input.KeyUpAt(s.World.Time.FrameCount + 2, Key.Escape);
        s.Host.Step(2);
    }

    [Fact]
    public void Escape_pauses_the_level_in_flight_and_Resume_and_Escape_go_on_from_there()
    {
        using var session = LevelSession.Open(Repository.Content, "level_04", 1);
        var world = session.World;
        var pause = world.FindFirst<PausePanel>()!;
        // Find also returns the inactive button, so a closed panel is told by ActiveInHierarchy,
        // not by null.
        Assert.False(world.Find(Box + "Resume")!.ActiveInHierarchy);

        // Water stops running, and sounding, while the panel is open. Level 4's recorded way starts
        // with supply piece 1, which the water runs into.
        const string water = Pipewright.Game.Sound.GameSounds.Water;
        session.TapAt(session.Manager.StartingPipes[0]!.Node.Position);
        Assert.True(session.Host.StepUntil(() => world.Audio.IsLooping(water), 120));
        Escape(session);
        Assert.True(pause.IsPaused);
        Assert.True(world.Find(Box + "Resume")!.ActiveInHierarchy);
        Assert.False(world.Audio.IsLooping(water));
        // The clock must be exactly equal after 60 more steps; a merely slowed clock would fail.
        double clock = world.Time.Now;
        session.Host.Step(60);
        Assert.Equal(clock, world.Time.Now);
        Press(session, "Resume");
        Assert.False(pause.IsPaused);
        // Ten steps are enough here against 120 above, because the water only has to go on, not
        // wait for a piece to arrive.
        Assert.True(session.Host.StepUntil(() => world.Audio.IsLooping(water), 10));

        // A piece in flight stops where it is.
        session.Host.StepSeconds(LevelSession.PickSettle);
        session.TapAt(session.Manager.StartingPipes[1]!.Node.Position);
        // Just three steps after the tap, so the pause catches the piece on its way. It is the
        // last entry in PlacedPipes, and it must move again after Resume, which shows it had not
        // yet landed.
        session.Host.Step(3);
        Escape(session);
        var piece = session.Manager.PlacedPipes[^1];
        var at = piece.Node.Position;
        session.Host.Step(60);
        Assert.Equal(at, piece.Node.Position);
        Press(session, "Resume");
        session.Host.Step(30);
        Assert.NotEqual(at, piece.Node.Position);

        Escape(session);
        Assert.True(pause.IsPaused);
        Escape(session);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, world.Time.Scale);
    }

    [Theory]
    [InlineData("Restart", "level_04")]
    [InlineData("Levels", LevelMapLink.SceneName)]
    public void Leaving_from_the_panel_loads_the_scene_with_the_clock_running(string button, string scene)
    {
        using var session = LevelSession.Open(Repository.Content, "level_04", 1);
        var world = session.World;
        // Progress is stored first so the test can show that leaving through either button keeps
        // the level reached at 4.
        world.Preferences.SetInt(SceneProgression.CurrentSceneKey, 4);
        Escape(session);
        Press(session, button);
        Assert.Equal(scene, world.Scene.Name);
        // The scale belongs to the world, which outlives the scene; left at a paused value, the
        // newly loaded scene would stand still.
        Assert.Equal(1f, world.Time.Scale);
        Assert.Equal(4, world.Preferences.GetInt(SceneProgression.CurrentSceneKey));
        Assert.False(world.QuitRequested);
    }

    [Fact]
    public void Quit_asks_the_host_to_end_the_run()
    {
        using var session = LevelSession.Open(Repository.Content, "level_04", 1);
        Escape(session);
        Press(session, "Quit");
        // Quit only raises a flag on the world, which goes on existing, so the test can still read
        // the restored time scale.
        Assert.True(session.World.QuitRequested);
        Assert.Equal(1f, session.World.Time.Scale);
    }
}
