/*
 * Replays level 7 and checks the sounds through the `RecordingAudioOutput` of the host, which
 * keeps each sound's name, cue and frame. `Play` runs the recorded solution for the won and the
 * muted test; the lost test searches the rules model for a losing move and plays that instead. All
 * of them step one more second after the last move before reading the recording.
 */
using Pipewright.Engine;
using Pipewright.Game.Sound;
using Pipewright.Game.Rules;

namespace Pipewright.Content.Tests;

/// <summary>A level played through the real game, heard through the recording audio output.</summary>
public class SoundTests
{
    /// <summary>
    /// The session is returned open, because the recording and preferences are read afterwards; the
    /// caller disposes it.
    /// </summary>
    static (LevelSession Session, RecordingAudioOutput Heard) Play(string level, bool muted)
    {
        var solution = Solution.Parse(File.ReadAllText(Path.Combine(Repository.Content, "levels", level + ".solution")), level);
        var session = LevelSession.Open(Repository.Content, "level_" + level, solution.Seed);
        // Muted before the first move, so that the whole playthrough falls under the setting.
        if (muted) SoundSettings.SetMuted(session.World, true);
        session.Play(solution.Moves);
        session.Host.StepSeconds(1f);
        return (session, session.Host.Audio);
    }

    [Fact]
    public void A_won_level_sounds_its_picks_landings_turns_water_and_the_win()
    {
        // Level 7's recorded way has five picks and six turns.
        var (session, heard) = Play("07", muted: false);
        using var _ = session;
        Assert.True(session.Won);
        Assert.Equal(5, heard.CountOf(GameSounds.Pick));
        Assert.Equal(5, heard.CountOf(GameSounds.Land));
        Assert.Equal(6, heard.CountOf(GameSounds.Turn));
        Assert.Equal(1, heard.CountOf(GameSounds.Win));
        Assert.Equal(0, heard.CountOf(GameSounds.Lose));
        Assert.True(heard.CountOf(GameSounds.Water) >= 1);
        // The water loop stops once the water stands still, and every pick lands before the next.
        Assert.False(heard.IsLooping(GameSounds.Water));
        // Turns, water and the win are filtered out, which leaves strict pairs of pick and land.
        var order = heard.Heard.Where(h => h.Name is GameSounds.Pick or GameSounds.Land).Select(h => h.Name).ToArray();
        Assert.Equal(new[] { "pick", "land", "pick", "land", "pick", "land", "pick", "land", "pick", "land" }, order);
        var firstLand = heard.Heard.First(h => h.Name == GameSounds.Land);
        // Water may start in the same frame as the first landing or later, but an earlier start
        // doesn't count.
        Assert.Contains(heard.Heard, h => h.Name == GameSounds.Water && h.Cue == SoundCue.LoopStart && h.Frame >= firstLand.Frame);
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void A_lost_level_sounds_the_loss_and_never_the_win()
    {
        // The first pick on level 7 whose move loses at once on the rules, made in the game.
        var solution = Solution.Parse(File.ReadAllText(Path.Combine(Repository.Content, "levels", "07.solution")), "07");
        using var session = LevelSession.Open(Repository.Content, "level_07", solution.Seed);
        var map = MapParser.ReadFile(Repository.Map("07"));
        var pieces = session.ReadPieces(map);
        // Twelve candidates, tried as slot 0 with 0 to 3 turns, then slots 1 and 2. Each is
        // applied to a fresh simulation of the pieces this session holds, so no try affects the
        // next; if none lost, `First` would throw.
        var losing = Enumerable.Range(0, 3).SelectMany(slot => Enumerable.Range(0, 4).Select(turns => new Move(slot, turns)))
            .First(m => { var sim = new BoardSimulation(map, pieces); Solver.Apply(sim, m); return sim.Lost; });
        session.Play(losing);
        session.Host.StepSeconds(1f);
        var heard = session.Host.Audio;
        Assert.True(session.Lost);
        Assert.Equal(1, heard.CountOf(GameSounds.Lose));
        Assert.Equal(0, heard.CountOf(GameSounds.Win));
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void Nothing_reaches_the_output_when_muted_and_the_setting_is_kept()
    {
        var (session, heard) = Play("07", muted: true);
        using var _ = session;
        Assert.True(session.Won);
        // The level is still won, so the silence comes from the setting and not from a game that
        // never ran.
        Assert.Empty(heard.Heard);
        Assert.Equal(1, session.World.Preferences.GetInt(SoundSettings.MutedKey));
    }
}
