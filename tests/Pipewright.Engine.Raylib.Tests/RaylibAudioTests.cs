/*
 * Renders each recipe in GameSounds.Recipes, encodes it as WAV bytes and has raylib decode them,
 * checking that validity, length, sample rate and channel count survive the trip.
 */
using Pipewright.Engine.Raylib;
using Pipewright.Game.Sound;
using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib.Tests;

public sealed class RaylibAudioTests
{
    [WindowFact]
    public void Raylib_reads_every_game_sound_as_the_clip_it_was_rendered_to()
    {
        foreach (var (name, recipe) in GameSounds.Recipes)
        {
            var samples = SoundSynth.Render(recipe);
            var wave = RL.LoadWaveFromMemory(".wav", SoundSynth.EncodeWav(samples));
            // raylib holds the decoded samples in unmanaged memory, so they are freed even when an
            // assert throws.
            try
            {
                Assert.True(RL.IsWaveValid(wave), name);
                Assert.Equal((uint)samples.Length, wave.SampleCount);
                Assert.Equal((uint)SoundSynth.DefaultSampleRate, wave.SampleRate);
                Assert.Equal(1u, wave.Channels);
            }
            finally { RL.UnloadWave(wave); }
        }
    }
}
