/*
 * Checks sound at two levels: what the world's audio service passes to an output, and which
 * samples the synthesiser makes. The service tests start from NewWorld, act on world.Audio and
 * read the recording output, so a sound that was held back shows up as a missing entry. The
 * service and the output can disagree about whether a loop is running, and several tests compare
 * the two. The synthesiser tests need no world and check numbers that follow from rate, length and
 * sample size.
 */
using Pipewright.Engine;

namespace Pipewright.Engine.Tests;

public class AudioTests
{
    static readonly SoundRecipe Beep = new(new Tone(Waveform.Sine, 440, 440, 0.1f));

    /// <summary>
    /// Both names share one recipe because the tests look at names and cues, not waveforms. A fresh
    /// host per call keeps one test's cues out of another's.
    /// </summary>
    static (World World, RecordingAudioOutput Heard) NewWorld()
    {
        var host = new HeadlessHost();
        host.World.Audio.Define("beep", Beep);
        host.World.Audio.Define("hum", Beep);
        return (host.World, host.Audio);
    }

    [Fact]
    public void Mute_and_volume_zero_keep_everything_from_the_output_and_loops_come_back()
    {
        var (world, heard) = NewWorld();
        var audio = world.Audio;
        audio.Loop("hum");
        audio.Loop("hum"); // a running loop goes on as it is
        Assert.Single(heard.Heard);

        // Muting stops the loop at the output while the service still counts it as running, so
        // unmuting can restart it without a new Loop call.
        audio.Muted = true;
        Assert.False(heard.IsLooping("hum"));
        Assert.True(audio.IsLooping("hum"));
        audio.Play("beep");
        audio.Muted = false;
        Assert.True(heard.IsLooping("hum"));

        audio.Volume = 0f;
        audio.Play("beep");
        Assert.False(heard.IsLooping("hum"));
        // 2 is clamped to 1. Leaving zero restarts the loop, and of the three beeps only the next
        // one reaches the output.
        audio.Volume = 2f;
        Assert.Equal(1f, audio.Volume);
        audio.Play("beep");

        Assert.Equal(new[] { ("hum", SoundCue.LoopStart), ("hum", SoundCue.LoopStop), ("hum", SoundCue.LoopStart), ("hum", SoundCue.LoopStop), ("hum", SoundCue.LoopStart), ("beep", SoundCue.Play) },
            heard.Heard.Select(h => (h.Name, h.Cue)).ToArray());
    }

    [Fact]
    public void A_stopped_loop_stays_stopped_when_sound_comes_back()
    {
        var (world, heard) = NewWorld();
        world.Audio.Loop("hum");
        world.Audio.Muted = true;
        // The output is already quiet here, so Stop must make the service forget the loop, or
        // unmuting would bring it back.
        world.Audio.Stop("hum");
        world.Audio.Muted = false;
        Assert.False(heard.IsLooping("hum"));
        Assert.False(world.Audio.IsLooping("hum"));
    }

    [Fact]
    public void An_unknown_name_is_one_warning_and_silence()
    {
        var (world, heard) = NewWorld();
        using var log = world.Log.Capture();
        world.Audio.Play("boom");
        world.Audio.Loop("boom");
        Assert.Empty(heard.Heard);
        Assert.Single(log.Warnings);
        Assert.Contains("'boom'", log.Warnings.Single().Text);
    }

    [Fact]
    public void A_new_output_gets_the_sounds_the_volume_and_the_running_loops()
    {
        var (world, first) = NewWorld();
        world.Audio.Volume = 0.5f;
        world.Audio.Loop("hum");
        var second = new RecordingAudioOutput(world);
        // Swapping outputs stops the loop on the old one and starts it on the new one, which also
        // receives sounds defined before it existed.
        world.Audio.Output = second;
        Assert.False(first.IsLooping("hum"));
        Assert.True(second.IsLooping("hum"));
        Assert.Equal(0.5f, second.Volume);
        Assert.Equal(new[] { "beep", "hum" }, second.Loaded.Order());
        world.Shutdown();
        Assert.False(second.IsLooping("hum"));
    }

    [Fact]
    public void A_button_clicks_with_its_sound_when_the_world_has_one()
    {
        var (world, heard) = NewWorld();
        world.Audio.Define("click", Beep);
        var o = world.CreateObject("Button");
        var button = o.AddComponent<UiButton>();
        button.Click();
        button.ClickSound = "";
        button.Click();
        button.ClickSound = "missing";
        using var log = world.Log.Capture();
        button.Click();
        Assert.Equal(1, heard.CountOf("click"));
        Assert.Empty(log.Warnings);
    }
}

public class SoundSynthTests
{
    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void Every_wave_renders_its_length_starts_and_ends_at_silence_and_is_the_same_each_time(Waveform wave)
    {
        var recipe = new SoundRecipe(new Tone(wave, 300, 900, 0.2f, 0.5f), new Tone(wave, 600, 600, 0.1f, 0.5f, Delay: 0.15f));
        var samples = SoundSynth.Render(recipe, 10000);
        // The later voice sets the length: it starts at 0.15 s and lasts 0.1 s, so 0.25 s at 10000
        // samples a second gives 2500.
        Assert.Equal(2500, samples.Length);
        Assert.Equal(0, samples[0]);
        // Widening to int matters because Math.Abs throws on short.MinValue.
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 200);
        Assert.Contains(samples, s => Math.Abs((int)s) > 8000);
        Assert.Equal(samples, SoundSynth.Render(recipe, 10000));
    }

    [Fact]
    public void Loud_overlapping_voices_clamp_instead_of_wrapping()
    {
        // The voices are identical, so they add in phase and their sum goes beyond what a short
        // can hold.
        var recipe = new SoundRecipe(new Tone(Waveform.Square, 100, 100, 0.1f, 1f), new Tone(Waveform.Square, 100, 100, 0.1f, 1f));
        var samples = SoundSynth.Render(recipe, 8000);
        // Past the attack every sample sits at one end of the range: a sum that wrapped would flip sign.
        Assert.All(samples[50..450], s => Assert.True(s is short.MaxValue or short.MinValue, $"sample {s}"));
    }

    [Fact]
    public void The_wav_file_says_what_it_holds()
    {
        var wav = SoundSynth.EncodeWav([1, -2, 3], 8000);
        // A 44-byte header plus three 2-byte samples makes 50. The RIFF size leaves out its first
        // 8 bytes, giving 42, and the second sample sits at 44 + 2 = 46.
        Assert.Equal(50, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(42, BitConverter.ToInt32(wav, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(8000, BitConverter.ToInt32(wav, 24));
        Assert.Equal(6, BitConverter.ToInt32(wav, 40));
        Assert.Equal(-2, BitConverter.ToInt16(wav, 46));
    }
}
